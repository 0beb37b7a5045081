using System.Runtime.InteropServices;

namespace App.Tests.Window;

/// <summary>
/// Asks an X window to close the way a window manager's close button does: a WM_DELETE_WINDOW
/// client message. Works without a window manager (a bare Xvfb).
/// </summary>
internal static class X11CloseRequest
{
    private const string X11 = "libX11.so.6";
    private const int ClientMessage = 33;

    /// <summary>Sends the request to the window with this id (decimal, as xdotool prints it); false when the display cannot be opened.</summary>
    public static bool Send(string display, ulong window)
    {
        var d = XOpenDisplay(display);
        if (d == 0) return false;
        try
        {
            var protocols = XInternAtom(d, "WM_PROTOCOLS", 0);
            var delete = XInternAtom(d, "WM_DELETE_WINDOW", 0);
            // XClientMessageEvent inside the 192-byte XEvent union (64-bit layout)
            var ev = new byte[192];
            BitConverter.TryWriteBytes(ev.AsSpan(0), ClientMessage);
            BitConverter.TryWriteBytes(ev.AsSpan(16), 1);            // send_event
            BitConverter.TryWriteBytes(ev.AsSpan(24), (ulong)d);     // display
            BitConverter.TryWriteBytes(ev.AsSpan(32), window);
            BitConverter.TryWriteBytes(ev.AsSpan(40), (ulong)protocols);
            BitConverter.TryWriteBytes(ev.AsSpan(48), 32);           // format
            BitConverter.TryWriteBytes(ev.AsSpan(56), (ulong)delete);
            XSendEvent(d, window, 0, 0, ev);
            XFlush(d);
            return true;
        }
        finally { XCloseDisplay(d); }
    }

    [DllImport(X11)]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport(X11)]
    private static extern nuint XInternAtom(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int onlyIfExists);

    [DllImport(X11)]
    private static extern int XSendEvent(nint display, ulong window, int propagate, long mask, byte[] xevent);

    [DllImport(X11)]
    private static extern int XFlush(nint display);

    [DllImport(X11)]
    private static extern int XCloseDisplay(nint display);
}
