using System.Runtime.InteropServices;

namespace Engine.Desktop.Hosting;

/// <summary>
/// Whether the window can go full screen here. On X11 only a window manager resizes a window to
/// fill the screen; under a bare X server (Xvfb, a kiosk session) the request is silently ignored
/// while SDL reports the new size, so it is refused up front. Elsewhere it is assumed to work.
/// </summary>
internal static class WindowManagerCheck
{
    private const string X11 = "libX11.so.6";

    public static bool CanGoFullScreen(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 }) return true;
        try
        {
            // the name as this process sees it (a variable set at run time never reaches the C library)
            var display = XOpenDisplay(Environment.GetEnvironmentVariable("DISPLAY"));
            if (display == 0) return true;
            try
            {
                // an ICCCM window manager owns the WM_Sn selection of the screen it manages
                var atom = XInternAtom(display, "WM_S" + XDefaultScreen(display), onlyIfExists: 0);
                if (atom != 0 && XGetSelectionOwner(display, atom) != 0) return true;
                reason = "no window manager runs on this X display to make the window fill the screen";
                return false;
            }
            finally { XCloseDisplay(display); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    [DllImport(X11)]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string? name);

    [DllImport(X11)]
    private static extern int XDefaultScreen(nint display);

    [DllImport(X11)]
    private static extern nuint XInternAtom(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int onlyIfExists);

    [DllImport(X11)]
    private static extern nuint XGetSelectionOwner(nint display, nuint selection);

    [DllImport(X11)]
    private static extern int XCloseDisplay(nint display);
}
