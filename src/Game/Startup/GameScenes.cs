using Engine;
using Engine.Content;

namespace Brevanto;

/// <summary>The game's scenes by build index.</summary>
public static class GameScenes
{
    /// <summary>The scene the app opens on: the loading bar and the persistent services.</summary>
    public const int First = 0;

    /// <summary>The game: its camera, the session, the screens.</summary>
    public const int Game = 1;

    public const string LoadingScene = "scenes/loading.yaml";
    public const string GameScene = "scenes/game.yaml";

    public static void Register(World world)
    {
        world.Scenes.Register(First, "Loading", w => BuildScene(w, LoadingScene));
        world.Scenes.Register(Game, "Game", w => BuildScene(w, GameScene));
    }

    /// <summary>
    /// Builds a scene from its template: each child of the template's root becomes a root object of
    /// the scene, in file order, so that objects which survive scene loads can do so on their own.
    /// References between two of these objects are not carried over; each keeps its own inside it.
    /// </summary>
    public static void BuildScene(World world, string path)
    {
        var library = world.Module<ContentLibrary>();
        if (!library.TryLoadTemplate(path, out var template)) return;
        using var scope = world.Enter();
        foreach (var child in template!.Transform.Children.ToArray())
        {
            var go = EngineObject.Instantiate(child.GameObject);
            go.Name = child.GameObject.Name;
        }
    }
}
