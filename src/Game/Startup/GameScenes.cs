using Engine;

namespace Brevanto;

/// <summary>The game's scenes by build index.</summary>
public static class GameScenes
{
    /// <summary>The scene the app opens on.</summary>
    public const int First = 0;

    public static void Register(World world)
    {
        world.Scenes.Register(First, "Backdrop", BackdropScene.Build);
    }
}
