using Engine;
using Engine.Rendering;

namespace Brevanto;

/// <summary>A camera over the game's sky colour: what the window shows before any screen is built.</summary>
public static class BackdropScene
{
    public static readonly Color Sky = Color.FromHex("#BDE0FE");

    public static void Build(World world)
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        camera.BackgroundColor = Sky;
        go.AddComponent<CameraBackground>();
    }
}

/// <summary>Clears the frame to its camera's background colour.</summary>
public sealed class CameraBackground : Behaviour
{
    private Camera? _camera;
    private Action? _draw;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        _draw = Draw;
    }

    protected override void OnEnable() => World.Current.AddSystem(FramePhase.Draw, -1000, _draw!);

    protected override void OnDisable() => World.Current.RemoveSystem(FramePhase.Draw, _draw!);

    private void Draw()
    {
        if (_camera is not null && _camera.IsAlive() && _camera.Enabled)
            World.Current.DrawList.ClearColor = _camera.BackgroundColor;
    }
}
