using System.Diagnostics;
using System.Runtime.InteropServices;

namespace App.Tests.Window;

/// <summary>
/// A display for window tests: an Xvfb of our own on a display it picks, else $DISPLAY when Xvfb
/// is not installed. <see cref="Name"/> is null (with <see cref="Reason"/>) when neither is available.
/// A display of its own keeps each test process apart: on a shared one, another suite's windows
/// take the focus (a game that loses it pauses) and answer its window searches.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private Process? _xvfb;

    public VirtualDisplay()
    {
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            var existing = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(existing)) Name = existing;
            else Reason = "no DISPLAY is set and Xvfb is not installed (apt-get install xvfb)";
            return;
        }
        // Xvfb picks a free display itself and writes its number to our pipe: no race with other
        // test processes starting displays at the same time, and stale lock files do not matter
        var p = Process.Start(new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1280x1024x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(1)).ContinueWith(t => t.IsCompletedSuccessfully ? t.Result : null).Result;
        if (line is not null && int.TryParse(line.Trim(), out var number) && !p.HasExited)
        {
            _xvfb = p;
            Name = $":{number}";
        }
        else
        {
            try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        if (Name is null) Reason = "Xvfb did not report a display (-displayfd)";
        else SetNativeEnvironment("DISPLAY", Name);
    }

    /// <summary>The X display to use, e.g. ":0" or ":93".</summary>
    public string? Name { get; }

    public string? Reason { get; }

    public bool Available => Name is not null;

    public static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, program);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    // SDL reads the C library's environment, which Environment.SetEnvironmentVariable does not change
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int NativeSetEnv(string name, string value, int overwrite);

    private static void SetNativeEnvironment(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (!OperatingSystem.IsWindows()) NativeSetEnv(name, value, 1);
    }

    public void Dispose()
    {
        if (_xvfb is null) return;
        try { if (!_xvfb.HasExited) _xvfb.Kill(); _xvfb.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
        _xvfb = null;
    }
}

/// <summary>Window tests share one display and never run at the same time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "window";
}
