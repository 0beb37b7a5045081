using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// Makes written data durable: a file's content, and a folder's entries after a rename. Every
/// failure is an <see cref="IOException"/> with the system's reason; file systems that cannot sync
/// at all are let through.
/// </summary>
public static class DiskSync
{
    private const int EINVAL = 22, ENOTSUP = 95, EROFS = 30;
    private const int O_RDONLY = 0, O_DIRECTORY = 0x10000, O_CLOEXEC = 0x80000;

    public static void File(FileStream stream)
    {
        stream.Flush();
        if (!OperatingSystem.IsLinux())
        {
            stream.Flush(flushToDisk: true);
            return;
        }
        if (fsync(stream.SafeFileHandle) != 0) ThrowUnlessUnsupported(Marshal.GetLastPInvokeError(), stream.Name);
    }

    /// <summary>Syncs a folder's entries (a rename into it); nothing on platforms that have no such call.</summary>
    public static void Folder(string path)
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd = open(path, O_RDONLY | O_DIRECTORY | O_CLOEXEC);
        if (fd < 0) throw Failure(Marshal.GetLastPInvokeError(), path);
        using var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        if (fsync(handle) != 0) ThrowUnlessUnsupported(Marshal.GetLastPInvokeError(), path);
    }

    private static void ThrowUnlessUnsupported(int errno, string path)
    {
        if (errno is EINVAL or ENOTSUP or EROFS) return;
        throw Failure(errno, path);
    }

    private static IOException Failure(int errno, string path)
        => new($"{Marshal.GetPInvokeErrorMessage(errno)} (syncing {path} to the disk)", errno);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(SafeFileHandle fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
