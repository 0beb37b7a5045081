using System.Runtime.InteropServices;

namespace Engine.Desktop.Platform;

/// <summary>The SDL2 library the MonoGame window runs on, for the few calls MonoGame does not offer.</summary>
internal static class SdlLibrary
{
    private const uint InitVideo = 0x20;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint WasInitFn(uint flags);

    private static readonly string[] Names =
        OperatingSystem.IsWindows() ? ["SDL2.dll", "SDL2"]
        : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
        : ["libSDL2-2.0.so.0", "libSDL2.so"];

    private static readonly Lazy<IntPtr> Library = new(Open);

    /// <summary>Why SDL cannot be used now, or null when it can.</summary>
    public static string? Failure
    {
        get
        {
            var library = Library.Value;
            if (library == IntPtr.Zero) return "the SDL2 library could not be loaded";
            if (!NativeLibrary.TryGetExport(library, "SDL_WasInit", out var wasInit)) return "the SDL2 library lacks SDL_WasInit";
            // a second copy of SDL would know nothing of the window
            if ((Marshal.GetDelegateForFunctionPointer<WasInitFn>(wasInit)(InitVideo) & InitVideo) == 0)
                return "the SDL2 library found is not the one running the window";
            return null;
        }
    }

    public static bool TryGetExport(string name, out IntPtr function)
    {
        function = IntPtr.Zero;
        return Failure is null && NativeLibrary.TryGetExport(Library.Value, name, out function);
    }

    private static IntPtr Open()
    {
        foreach (var name in Names)
            if (NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var library)) return library;
        return IntPtr.Zero;
    }
}
