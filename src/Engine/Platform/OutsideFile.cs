using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>How a read of a file from outside the game's own content ended.</summary>
public enum OutsideFileStatus
{
    Read,
    /// <summary>Nothing at the path.</summary>
    Missing,
    /// <summary>A directory, FIFO, socket or device: refused without reading.</summary>
    NotRegular,
    /// <summary>Larger than the reader's limit: refused without reading it whole.</summary>
    TooLarge,
    /// <summary>The file is there but could not be opened or read (permission, I/O error).</summary>
    Unreadable,
}

/// <summary>The bytes of a file read by <see cref="OutsideFile"/>, or why there are none.</summary>
public readonly record struct OutsideFileRead(OutsideFileStatus Status, byte[] Bytes, string Reason)
{
    public bool Ok => Status == OutsideFileStatus.Read;

    /// <summary>The content as UTF-8 text (a leading byte-order mark is dropped).</summary>
    public string Text
    {
        get
        {
            var span = Bytes.AsSpan();
            if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
            return Encoding.UTF8.GetString(span);
        }
    }
}

/// <summary>
/// Reads files a player or another program may have put in place (the save, the data folder's
/// settings, replays, screenshots, templates): only regular files, never more than a limit, and
/// never blocking on a FIFO. Nothing here throws for what is at the path.
/// </summary>
public static class OutsideFile
{
    public static OutsideFileRead Read(string path, long maxBytes)
    {
        try
        {
            return OperatingSystem.IsLinux() && Posix.Available ? ReadPosix(path, maxBytes) : ReadManaged(path, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail(e is FileNotFoundException or DirectoryNotFoundException ? OutsideFileStatus.Missing : OutsideFileStatus.Unreadable, e.Message);
        }
    }

    /// <summary>The size a limit allows, in words for log lines.</summary>
    public static string Describe(long bytes) => bytes >= 1024 * 1024 && bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MB"
        : bytes >= 1024 && bytes % 1024 == 0 ? $"{bytes / 1024} KB" : $"{bytes} bytes";

    private static OutsideFileRead Fail(OutsideFileStatus status, string reason) => new(status, [], reason);

    private static OutsideFileRead ReadPosix(string path, long maxBytes)
    {
        // non-blocking open: a FIFO opens at once instead of waiting for a writer, and is then refused
        int fd = Posix.open(path, Posix.O_RDONLY | Posix.O_NONBLOCK | Posix.O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno == Posix.ENOENT || errno == Posix.ENOTDIR
                ? Fail(OutsideFileStatus.Missing, "no such file")
                : Fail(OutsideFileStatus.Unreadable, Marshal.GetPInvokeErrorMessage(errno));
        }
        using var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        var stat = new byte[256];
        if (Posix.statx(fd, "", Posix.AT_EMPTY_PATH, Posix.STATX_TYPE | Posix.STATX_SIZE, stat) != 0)
            return Fail(OutsideFileStatus.Unreadable, Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        int type = BitConverter.ToUInt16(stat, 28) & Posix.S_IFMT;
        long size = (long)BitConverter.ToUInt64(stat, 40);
        if (type != Posix.S_IFREG) return Fail(OutsideFileStatus.NotRegular, $"it is {Posix.TypeName(type)}, not a file");
        if (size > maxBytes) return TooLarge(size, maxBytes);
        return ReadHandle(handle, maxBytes);
    }

    private static OutsideFileRead ReadManaged(string path, long maxBytes)
    {
        if (Directory.Exists(path)) return Fail(OutsideFileStatus.NotRegular, "it is a folder, not a file");
        var info = new FileInfo(path);
        if (!info.Exists) return Fail(OutsideFileStatus.Missing, "no such file");
        if ((info.Attributes & FileAttributes.Device) != 0) return Fail(OutsideFileStatus.NotRegular, "it is a device, not a file");
        if (info.Length > maxBytes) return TooLarge(info.Length, maxBytes);
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return ReadHandle(handle, maxBytes);
    }

    private static OutsideFileRead TooLarge(long size, long maxBytes)
        => Fail(OutsideFileStatus.TooLarge, $"it holds {Describe(size)}, more than the {Describe(maxBytes)} allowed");

    // reads at most one byte past the limit, so a file that grows (or lies about its size) is still caught
    private static OutsideFileRead ReadHandle(SafeFileHandle handle, long maxBytes)
    {
        var buffer = new byte[(int)Math.Min(maxBytes + 1, 64 * 1024)];
        int filled = 0;
        try
        {
            while (true)
            {
                if (filled == buffer.Length)
                {
                    if (filled > maxBytes) return Fail(OutsideFileStatus.TooLarge, $"it holds more than the {Describe(maxBytes)} allowed");
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
                }
                int n = RandomAccess.Read(handle, buffer.AsSpan(filled), filled);
                if (n == 0) break;
                filled += n;
            }
        }
        catch (IOException e) { return Fail(OutsideFileStatus.Unreadable, e.Message); }
        if (filled > maxBytes) return Fail(OutsideFileStatus.TooLarge, $"it holds more than the {Describe(maxBytes)} allowed");
        Array.Resize(ref buffer, filled);
        return new OutsideFileRead(OutsideFileStatus.Read, buffer, "");
    }

    private static class Posix
    {
        public const int O_RDONLY = 0, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
        public const int AT_EMPTY_PATH = 0x1000;
        public const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;
        public const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFBLK = 0x6000, S_IFSOCK = 0xC000;
        public const int ENOENT = 2, ENOTDIR = 20;

        public static readonly bool Available = Probe();

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

        public static string TypeName(int type) => type switch
        {
            S_IFDIR => "a folder",
            S_IFIFO => "a pipe",
            S_IFCHR or S_IFBLK => "a device",
            S_IFSOCK => "a socket",
            _ => "not a plain file",
        };

        // statx is in glibc 2.28 and later; older systems fall back to the managed checks
        private static bool Probe()
        {
            if (!OperatingSystem.IsLinux()) return false;
            try
            {
                var buffer = new byte[256];
                return statx(-100, "/", 0, STATX_TYPE, buffer) == 0;
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return false; }
        }
    }
}
