using System.Runtime.InteropServices;
using Engine.Desktop.Platform;

namespace Engine.Desktop.Input;

/// <summary>
/// Watches the window's SDL event queue for the left mouse button and mouse motion and records
/// them into a <see cref="MouseEventReplay"/> the moment SDL queues them, so clicks shorter than
/// a frame are kept.
/// </summary>
internal sealed class SdlMouseHook : IDisposable
{
    private const uint MouseMotion = 0x400;
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const byte LeftButton = 1;

    // offsets in SDL_MouseMotionEvent / SDL_MouseButtonEvent
    private const int TypeOffset = 0;
    private const int ButtonOffset = 16;
    private const int XOffset = 20;
    private const int YOffset = 24;

    private readonly SdlEventWatch _watch;

    private SdlMouseHook(SdlEventWatch watch) => _watch = watch;

    /// <summary>
    /// Starts recording the mouse; null with the reason when the SDL in this process cannot be
    /// reached. Events of every window count: the game has one, and the window MonoGame opens
    /// replaces an early hidden one, so its id is not known yet when input is set up.
    /// </summary>
    public static SdlMouseHook? TryInstall(MouseEventReplay replay, out string? failure)
    {
        var watch = SdlEventWatch.TryInstall(e => OnEvent(replay, e), out failure);
        return watch is null ? null : new SdlMouseHook(watch);
    }

    private static void OnEvent(MouseEventReplay replay, IntPtr sdlEvent)
    {
        uint type = (uint)Marshal.ReadInt32(sdlEvent, TypeOffset);
        if (type is not (MouseMotion or MouseButtonDown or MouseButtonUp)) return;
        if (type != MouseMotion && Marshal.ReadByte(sdlEvent, ButtonOffset) != LeftButton) return;
        var position = new System.Numerics.Vector2(Marshal.ReadInt32(sdlEvent, XOffset), Marshal.ReadInt32(sdlEvent, YOffset));
        if (type == MouseButtonDown) replay.Press(position);
        else if (type == MouseButtonUp) replay.Release(position);
        else replay.Move(position);
    }

    public void Dispose() => _watch.Dispose();
}
