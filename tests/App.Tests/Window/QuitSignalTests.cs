using System.Diagnostics;
using System.Runtime.InteropServices;
using Brevanto;

namespace App.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class QuitSignalTests(VirtualDisplay display) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("brevanto-signal-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [WindowFact]
    public void Closing_the_terminal_after_the_home_screen_saves_the_record_and_quits()
    {
        Assert.True(display.Available, display.Reason);
        using var app = Start();
        // the home screen is up once the game scene has shown a frame after the loading bar
        var log = Path.Combine(_data, "log.txt");
        var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(1);
        while (!(File.Exists(log) && ReadShared(log).Contains("Hide Loading view")) && !app.HasExited && DateTime.UtcNow < deadline)
            Thread.Sleep(100);
        Assert.False(app.HasExited, "the game ended before its home screen");
        Thread.Sleep(1000);

        Assert.Equal(0, kill(app.Id, 1)); // SIGHUP
        if (!app.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            app.Kill(entireProcessTree: true);
            Assert.Fail("SIGHUP did not end the game");
        }

        Assert.Equal(0, app.ExitCode);
        var save = Path.Combine(_data, SaveSystemGame.FolderName, SaveSystemGame.FileName);
        using var stream = File.OpenRead(save);
        Assert.NotNull(UserDataFormat.Read(stream));
    }

    private static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }

    private Process Start()
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Brevanto.dll"), "--data-dir", _data, "--window", "360x640", "--seed", "5", "--mute" },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = display.Name;
        start.Environment["ALSOFT_DRIVERS"] = "null";
        start.Environment.Remove("BREVANTO_DATA_DIR");
        var p = Process.Start(start)!;
        p.ErrorDataReceived += (_, _) => { };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        return p;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
