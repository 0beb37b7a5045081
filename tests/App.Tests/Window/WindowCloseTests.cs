using System.Diagnostics;
using Brevanto;

namespace App.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class WindowCloseTests(VirtualDisplay display) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("brevanto-close-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [WindowFact]
    public void Every_close_request_saves_the_record_and_quits_whenever_it_comes()
    {
        Assert.True(display.Available, display.Reason);
        Assert.NotNull(VirtualDisplay.FindOnPath("xdotool"));
        // as soon as the window shows, during the loading bar, as the game scene builds, and on the home screen
        foreach (var wait in new[] { 0.0, 1.0, 5.2, 6.0 })
        {
            var save = Path.Combine(_data, SaveSystemGame.FolderName, SaveSystemGame.FileName);
            if (File.Exists(save)) File.Delete(save);
            using var app = Start();
            var id = WindowId(app.Id);
            Assert.True(id is not null, $"the window did not show (closing after {wait} s)");
            // on a busy machine the loading bar can outlast its five seconds of wall time: the home screen
            // case waits for the game scene itself
            if (wait >= 6) WaitForGameScene(app);
            Thread.Sleep(TimeSpan.FromSeconds(wait >= 6 ? 1 : wait));
            Assert.True(X11CloseRequest.Send(display.Name!, id.Value));
            if (!app.WaitForExit(TimeSpan.FromSeconds(20)))
            {
                app.Kill(entireProcessTree: true);
                Assert.Fail($"a close request {wait} s after the window showed was ignored");
            }
            Assert.Equal(0, app.ExitCode);
            // the record exists from the game scene on (the loading scene has none to save)
            if (wait >= 6) Assert.True(File.Exists(save), $"closing after {wait} s did not save the record");
        }
    }

    private void WaitForGameScene(Process app)
    {
        var log = Path.Combine(_data, "log.txt");
        var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(1);
        while (!app.HasExited && DateTime.UtcNow < deadline && !(File.Exists(log) && ReadShared(log).Contains("Hide Loading view")))
            Thread.Sleep(100);
    }

    private static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }

    private Process Start()
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Brevanto.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            ArgumentList = { app, "--data-dir", _data, "--window", "360x640", "--seed", "5", "--mute" },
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

    private ulong? WindowId(int pid)
    {
        var search = new ProcessStartInfo("xdotool", ["search", "--sync", "--onlyvisible", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { RedirectStandardOutput = true, UseShellExecute = false };
        search.Environment["DISPLAY"] = display.Name;
        using var p = Process.Start(search)!;
        if (!p.WaitForExit(TimeSpan.FromSeconds(30))) { p.Kill(); return null; }
        var first = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        return ulong.TryParse(first, out var id) ? id : null;
    }
}
