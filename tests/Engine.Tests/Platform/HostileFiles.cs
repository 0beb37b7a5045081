using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Tests.Platform;

/// <summary>What a player (or a test team) can leave at a path the game reads.</summary>
public enum Hostile { AliasBomb, DeepNesting, Oversized, Fifo, DeviceLink, Folder, IoError }

/// <summary>Puts a hostile thing at a path, shared by the reader tests of every project.</summary>
public static class HostileFiles
{
    /// <summary>A billion-laughs document: a few hundred bytes that expand to billions of nodes.</summary>
    public static string AliasBomb()
    {
        var text = new StringBuilder("a0: &a0 [x, x, x, x, x, x, x, x, x]\n");
        for (int i = 1; i < 10; i++)
            text.Append($"a{i}: &a{i} [{string.Join(", ", Enumerable.Repeat($"*a{i - 1}", 9))}]\n");
        return text.ToString();
    }

    /// <summary>A small document nested far deeper than a parser's recursion survives.</summary>
    public static string DeepNesting(int depth = 14_000) => "key: " + new string('[', depth) + new string(']', depth) + "\n";

    public static void Make(Hostile kind, string path, long oversizedBytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case Hostile.AliasBomb: File.WriteAllText(path, AliasBomb()); break;
            case Hostile.DeepNesting: File.WriteAllText(path, DeepNesting()); break;
            case Hostile.Oversized:
                using (var f = File.Create(path)) f.SetLength(oversizedBytes + 1);
                break;
            case Hostile.Fifo:
                if (mkfifo(path, 0b110_100_100) != 0) throw new IOException($"mkfifo failed: {Marshal.GetLastPInvokeError()}");
                break;
            case Hostile.DeviceLink: File.CreateSymbolicLink(path, "/dev/zero"); break;
            case Hostile.Folder: Directory.CreateDirectory(path); break;
            // a regular file whose first read fails with EIO, for root as for anyone
            case Hostile.IoError: File.CreateSymbolicLink(path, "/proc/self/mem"); break;
        }
    }

    /// <summary>Permission checks do not stop the superuser, so "permission denied" cannot be staged as root.</summary>
    public static bool IsSuperuser => OperatingSystem.IsLinux() && geteuid() == 0;

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [DllImport("libc")]
    private static extern uint geteuid();
}

/// <summary>A test that needs file permissions to hold: skipped when the tests run as root.</summary>
public sealed class NotAsRootFactAttribute : FactAttribute
{
    public NotAsRootFactAttribute()
    {
        if (HostileFiles.IsSuperuser) Skip = "Runs as root, where file permissions do not deny reading.";
    }
}
