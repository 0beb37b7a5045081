using System.Diagnostics;
using Brevanto;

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

    /// <summary>
    /// Leaves a temporary file as a killed save would; the game removes it when it loads the player
    /// record, so its going shows that the game scene is up with a record to save.
    /// </summary>
    public static void LeaveSaveLeftover(string data)
    {
        var folder = Path.Combine(data, SaveSystemGame.FolderName);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(SaveLeftover(data), [1, 2, 3]);
    }

    public static string SaveLeftover(string data) => Path.Combine(data, SaveSystemGame.FolderName, SaveSystemGame.FileName + ".tmp");

    /// <summary>Waits until the game has loaded its player record (the leftover is gone); false when it ended first or took over two minutes.</summary>
    public static bool WaitForRecordLoaded(Process app, string data)
    {
        var leftover = SaveLeftover(data);
        var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(2);
        while (File.Exists(leftover))
        {
            if (app.HasExited || DateTime.UtcNow > deadline) return false;
            Thread.Sleep(50);
        }
        return true;
    }

    /// <summary>Whether it ends within <paramref name="timeout"/>; one that does not is killed.</summary>
    public static bool Ends(Process app, TimeSpan timeout)
    {
        if (app.WaitForExit(timeout)) return true;
        app.Kill(entireProcessTree: true);
        return false;
    }
}
