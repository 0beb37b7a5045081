using System.Runtime.InteropServices;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Hands memory the C heap holds free back to the system. Pictures are drawn and uploaded in
/// large blocks that the heap keeps once freed, so without this the process only ever grows as
/// levels come and go. glibc only; elsewhere nothing happens.
/// </summary>
internal static class NativeHeap
{
    private static bool _unavailable = !OperatingSystem.IsLinux();

    public static void Trim()
    {
        if (_unavailable) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { _unavailable = true; }
    }

    [DllImport("libc")]
    private static extern int malloc_trim(nuint pad);
}
