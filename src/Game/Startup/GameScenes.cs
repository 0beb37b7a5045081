using Engine;
using Engine.Content;

namespace Brevanto;

/// <summary>The game's scenes by build index.</summary>
public static class GameScenes
{
    /// <summary>The scene the app opens on: the loading bar and the persistent services.</summary>
    public const int First = 0;

    /// <summary>The game: its camera, the screens and the session.</summary>
    public const int Game = 1;

    public const string LoadingScene = "scenes/loading.yaml";
    public const string GameScene = "scenes/game.yaml";

    public static void Register(World world)
    {
        var library = world.Module<ContentLibrary>();
        library.RegisterScene(First, "Loading", LoadingScene);
        library.RegisterScene(Game, "Game", GameScene);
    }
}
