using System.Runtime.InteropServices;
using Engine.Desktop.Platform;

namespace Engine.Desktop.Hosting;

/// <summary>
/// Notices when the window's picture may have been lost or gone stale: shown, uncovered, restored,
/// resized or focused again. The host repaints the next frame then, even when nothing it draws has
/// changed. Without SDL's event queue only focus and resizes are noticed (the host sees those itself).
/// </summary>
internal sealed class WindowExposure : IDisposable
{
    private const uint WindowEvent = 0x200;
    private const int TypeOffset = 0;
    private const int SubEventOffset = 12;

    // SDL_WindowEventID values that mean the window's contents must be painted again
    private const byte Shown = 1, Exposed = 3, SizeChanged = 6, Maximized = 8, Restored = 9, FocusGained = 12;

    private readonly SdlEventWatch? _watch;
    private int _pending;

    public WindowExposure(Logger? log = null)
    {
        _watch = SdlEventWatch.TryInstall(OnEvent, out var failure);
        if (_watch is null) log?.Warning($"Window: uncovering the window is not noticed ({failure}); it repaints on its next change.");
    }

    /// <summary>Marks the window's picture as stale (any thread).</summary>
    public void Invalidate() => Volatile.Write(ref _pending, 1);

    /// <summary>True once after the window's picture went stale.</summary>
    public bool TakeStale() => Interlocked.Exchange(ref _pending, 0) != 0;

    private void OnEvent(IntPtr sdlEvent)
    {
        if ((uint)Marshal.ReadInt32(sdlEvent, TypeOffset) != WindowEvent) return;
        byte id = Marshal.ReadByte(sdlEvent, SubEventOffset);
        if (id is Shown or Exposed or SizeChanged or Maximized or Restored or FocusGained) Invalidate();
    }

    public void Dispose() => _watch?.Dispose();
}
