using System.Runtime.InteropServices;

namespace Engine.Desktop.Platform;

/// <summary>
/// A callback on the window's SDL event queue (SDL_AddEventWatch), called the moment SDL queues an
/// event, on the thread that pumps events. Uses the SDL library the window already runs on; the
/// callback must not throw.
/// </summary>
internal sealed class SdlEventWatch : IDisposable
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WatchFn(IntPtr filter, IntPtr userData);

    // one native callback for every watch, kept alive for the life of the process
    private static readonly EventFilter Callback = OnEvent;
    private static readonly IntPtr CallbackPointer = Marshal.GetFunctionPointerForDelegate(Callback);

    private readonly WatchFn _delete;
    private GCHandle _target;

    private SdlEventWatch(WatchFn delete, GCHandle target)
    {
        _delete = delete;
        _target = target;
    }

    /// <summary>Starts calling the handler with each raw SDL_Event; null with the reason when SDL cannot be reached.</summary>
    public static SdlEventWatch? TryInstall(Action<IntPtr> handler, out string? failure)
    {
        failure = SdlLibrary.Failure;
        if (failure is not null) return null;
        if (!SdlLibrary.TryGetExport("SDL_AddEventWatch", out var add) || !SdlLibrary.TryGetExport("SDL_DelEventWatch", out var del))
        {
            failure = "the SDL2 library lacks the event watch functions";
            return null;
        }
        var target = GCHandle.Alloc(handler);
        Marshal.GetDelegateForFunctionPointer<WatchFn>(add)(CallbackPointer, GCHandle.ToIntPtr(target));
        return new SdlEventWatch(Marshal.GetDelegateForFunctionPointer<WatchFn>(del), target);
    }

    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        try
        {
            if (GCHandle.FromIntPtr(userData).Target is Action<IntPtr> handler) handler(sdlEvent);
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
