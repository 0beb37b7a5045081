using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Input;

/// <summary>
/// Scripted fingers for a headless world. The host methods change the fingers and then run one frame,
/// so the finger events have been raised when they return. Points in world space go through the main camera.
/// </summary>
public static class FingerScript
{
    private sealed class Holder
    {
        public ScriptedPointerSource? Source;
    }

    /// <summary>The world's scripted pointer source, created and attached on first use.</summary>
    public static ScriptedPointerSource ScriptedPointers(this World world)
    {
        var holder = world.Statics<Holder>();
        if (holder.Source is null)
        {
            holder.Source = new ScriptedPointerSource();
            world.Module<FingerInput>().AddSource(holder.Source);
        }
        return holder.Source;
    }

    /// <summary>The host's scripted pointers, for several fingers in one frame; nothing runs until the next frame.</summary>
    public static ScriptedPointerSource Pointers(this HeadlessHost host) => host.World.ScriptedPointers();

    /// <summary>The window pixel under a world point, through the main camera.</summary>
    public static Vector2 WorldToScreen(this HeadlessHost host, Vector3 worldPoint) => host.Run(() =>
    {
        var cam = Camera.Main ?? throw new InvalidOperationException("The scene has no camera to place a finger at a world point.");
        var s = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    });

    public static void FingerDown(this HeadlessHost host, Vector3 worldPoint, int id = 0)
        => host.FingerDownScreen(host.WorldToScreen(worldPoint), id);

    public static void FingerDownScreen(this HeadlessHost host, Vector2 screenPoint, int id = 0)
    {
        host.Pointers().Down(id, screenPoint);
        host.Frames(1);
    }

    public static void FingerMove(this HeadlessHost host, Vector3 worldPoint, int id = 0)
        => host.FingerMoveScreen(host.WorldToScreen(worldPoint), id);

    public static void FingerMoveScreen(this HeadlessHost host, Vector2 screenPoint, int id = 0)
    {
        host.Pointers().Move(id, screenPoint);
        host.Frames(1);
    }

    public static void FingerUp(this HeadlessHost host, int id = 0)
    {
        host.Pointers().Up(id);
        host.Frames(1);
    }

    /// <summary>Down for one frame, then up: a tap.</summary>
    public static void Tap(this HeadlessHost host, Vector3 worldPoint, int id = 0)
    {
        host.FingerDown(worldPoint, id);
        host.FingerUp(id);
    }

    public static void TapScreen(this HeadlessHost host, Vector2 screenPoint, int id = 0)
    {
        host.FingerDownScreen(screenPoint, id);
        host.FingerUp(id);
    }

    /// <summary>Down at one world point, a straight move to another over the given frames, then up.</summary>
    public static void Drag(this HeadlessHost host, Vector3 from, Vector3 to, int frames = 10, int id = 0, bool lift = true)
        => host.DragScreen(host.WorldToScreen(from), host.WorldToScreen(to), frames, id, lift);

    public static void DragScreen(this HeadlessHost host, Vector2 from, Vector2 to, int frames = 10, int id = 0, bool lift = true)
    {
        if (frames < 1) frames = 1;
        host.FingerDownScreen(from, id);
        for (int i = 1; i <= frames; i++) host.FingerMoveScreen(Vector2.Lerp(from, to, i / (float)frames), id);
        if (lift) host.FingerUp(id);
    }
}
