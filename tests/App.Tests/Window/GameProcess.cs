using System.Diagnostics;

namespace App.Tests.Window;

/// <summary>The built game run as a process of its own on the test display, muted, with a fixed seed.</summary>
internal static class GameProcess
{
    /// <summary>How to start it on <paramref name="display"/> with <paramref name="data"/> as its data folder and the further <paramref name="args"/>.</summary>
    public static ProcessStartInfo StartInfo(VirtualDisplay display, string data, params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Brevanto.dll"), "--data-dir", data, "--seed", "5", "--mute" },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Name;
        start.Environment["ALSOFT_DRIVERS"] = "null";
        start.Environment.Remove("BREVANTO_DATA_DIR");
        return start;
    }

    /// <summary>Starts it with its output read and dropped, so a full pipe never holds it up.</summary>
    public static Process Start(VirtualDisplay display, string data, params string[] args)
    {
        var p = Process.Start(StartInfo(display, data, args))!;
        p.ErrorDataReceived += (_, _) => { };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        return p;
    }

    /// <summary>Waits, a minute at the most, until the game scene has taken over from the loading bar (its log says so) or the game ends.</summary>
    public static void WaitForGameScene(Process app, string data)
    {
        var log = Path.Combine(data, "log.txt");
        var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(1);
        while (!app.HasExited && DateTime.UtcNow < deadline && !(File.Exists(log) && ReadShared(log).Contains("Hide Loading view")))
            Thread.Sleep(100);
    }

    /// <summary>Whether it ends within <paramref name="timeout"/>; one that does not is killed.</summary>
    public static bool Ends(Process app, TimeSpan timeout)
    {
        if (app.WaitForExit(timeout)) return true;
        app.Kill(entireProcessTree: true);
        return false;
    }

    /// <summary>A file the running game still has open for writing.</summary>
    private static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }
}
