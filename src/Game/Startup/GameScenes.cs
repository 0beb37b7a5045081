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
        world.Scenes.Register(First, "Loading", w => BuildAfterFirstFrame(w, LoadingScene));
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

    /// <summary>
    /// The app's first scene: the window shows the sky at once, and the scene's template is read and
    /// built once that first frame is on screen, so nothing delays the first picture.
    /// </summary>
    public static void BuildAfterFirstFrame(World world, string path)
    {
        using var scope = world.Enter();
        BackdropScene.Build(world);
        var backdrop = GameObject.Find("Main Camera");
        int scene = world.Scenes.ActiveIndex;
        world.Module<SceneStaging>().AfterThisFrame(() =>
        {
            // a scene loaded meanwhile wins
            if (world.Scenes.ActiveIndex != scene || !backdrop.IsAlive()) return;
            BuildScene(world, path);
            EngineObject.Destroy(backdrop);
        });
    }
}

/// <summary>
/// Work held back until a frame has been shown: it runs at the start of the next frame. A host that
/// draws to a window says so (<see cref="HostPresentsFrames"/>) and reports each frame it has drawn;
/// without one, every frame counts as shown.
/// </summary>
public sealed class SceneStaging : WorldModule
{
    private Action? _pending;
    private int _frame;
    private bool _presented;

    /// <summary>Set by a window host: the work waits for <see cref="FramePresented"/>, not just for a frame to pass.</summary>
    public bool HostPresentsFrames { get; set; }

    protected override void OnAttach(World world) => world.AddSystem(FramePhase.Input, int.MinValue, Run);

    /// <summary>Runs the action at the start of the frame after the next one shown; replaces one still waiting.</summary>
    public void AfterThisFrame(Action action)
    {
        _pending = action;
        _presented = false;
        _frame = World.Time.FrameCount + 1;
    }

    /// <summary>The host has drawn a frame into the window.</summary>
    public void FramePresented()
    {
        _presented = true;
        FramesPresented++;
    }

    /// <summary>Frames the host has drawn into the window so far.</summary>
    public int FramesPresented { get; private set; }

    private void Run()
    {
        if (_pending is not { } action) return;
        if (HostPresentsFrames ? !_presented : World.Time.FrameCount <= _frame) return;
        _pending = null;
        action();
    }
}
