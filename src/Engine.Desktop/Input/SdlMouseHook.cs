using System.Runtime.InteropServices;

namespace Engine.Desktop.Input;

/// <summary>
/// Watches the window's SDL event queue for the left mouse button and mouse motion and records
/// them into a <see cref="MouseEventReplay"/> the moment SDL queues them, so clicks shorter than
/// a frame are kept. Uses the SDL library the window already runs on.
/// </summary>
internal sealed class SdlMouseHook : IDisposable
{
    private const uint MouseMotion = 0x400;
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const byte LeftButton = 1;
    private const uint InitVideo = 0x20;

    // offsets in SDL_MouseMotionEvent / SDL_MouseButtonEvent
    private const int TypeOffset = 0;
    private const int ButtonOffset = 16;
    private const int XOffset = 20;
    private const int YOffset = 24;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WatchFn(IntPtr filter, IntPtr userData);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint WasInitFn(uint flags);

    // one callback for every hook, kept alive for the life of the process
    private static readonly EventFilter Callback = OnEvent;
    private static readonly IntPtr CallbackPointer = Marshal.GetFunctionPointerForDelegate(Callback);

    private static readonly string[] LibraryNames =
        OperatingSystem.IsWindows() ? ["SDL2.dll", "SDL2"]
        : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
        : ["libSDL2-2.0.so.0", "libSDL2.so"];

    private readonly WatchFn _delete;
    private GCHandle _target;

    private SdlMouseHook(WatchFn delete, GCHandle target)
    {
        _delete = delete;
        _target = target;
    }

    /// <summary>
    /// Starts recording the mouse; null with the reason when the SDL in this process cannot be
    /// reached. Events of every window count: the game has one, and the window MonoGame opens
    /// replaces an early hidden one, so its id is not known yet when input is set up.
    /// </summary>
    public static SdlMouseHook? TryInstall(MouseEventReplay replay, out string? failure)
    {
        failure = null;
        IntPtr library = IntPtr.Zero;
        foreach (var name in LibraryNames)
            if (NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out library)) break;
        if (library == IntPtr.Zero)
        {
            failure = "the SDL2 library could not be loaded";
            return null;
        }
        if (!NativeLibrary.TryGetExport(library, "SDL_AddEventWatch", out var add)
            || !NativeLibrary.TryGetExport(library, "SDL_DelEventWatch", out var del)
            || !NativeLibrary.TryGetExport(library, "SDL_WasInit", out var wasInit))
        {
            failure = "the SDL2 library lacks the event watch functions";
            return null;
        }
        // a second copy of SDL would never see the window's events
        if ((Marshal.GetDelegateForFunctionPointer<WasInitFn>(wasInit)(InitVideo) & InitVideo) == 0)
        {
            failure = "the SDL2 library found is not the one running the window";
            return null;
        }
        var target = GCHandle.Alloc(replay);
        Marshal.GetDelegateForFunctionPointer<WatchFn>(add)(CallbackPointer, GCHandle.ToIntPtr(target));
        return new SdlMouseHook(Marshal.GetDelegateForFunctionPointer<WatchFn>(del), target);
    }

    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        try
        {
            uint type = (uint)Marshal.ReadInt32(sdlEvent, TypeOffset);
            if (type is not (MouseMotion or MouseButtonDown or MouseButtonUp)) return 1;
            if (GCHandle.FromIntPtr(userData).Target is not MouseEventReplay replay) return 1;
            if (type != MouseMotion && Marshal.ReadByte(sdlEvent, ButtonOffset) != LeftButton) return 1;
            var position = new System.Numerics.Vector2(Marshal.ReadInt32(sdlEvent, XOffset), Marshal.ReadInt32(sdlEvent, YOffset));
            if (type == MouseButtonDown) replay.Press(position);
            else if (type == MouseButtonUp) replay.Release(position);
            else replay.Move(position);
        }
        catch (Exception)
        {
            // nothing may unwind into SDL; a lost event is the worst outcome
        }
        return 1;
    }

    public void Dispose()
    {
        if (!_target.IsAllocated) return;
        _delete(CallbackPointer, GCHandle.ToIntPtr(_target));
        _target.Free();
    }
}
