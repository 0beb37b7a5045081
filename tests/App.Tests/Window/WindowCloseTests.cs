using System.Diagnostics;
using Brevanto;

namespace App.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class WindowCloseTests(VirtualDisplay display) : WindowTest(display, "close")
{
    [WindowFact]
    public void Every_close_request_saves_the_record_and_quits_whenever_it_comes()
    {
        Assert.True(Display.Available, Display.Reason);
        Assert.NotNull(VirtualDisplay.FindOnPath("xdotool"));
        // as soon as the window shows, during the loading bar, as the game scene builds, and on the home screen
        foreach (var wait in new[] { 0.0, 1.0, 5.2, 6.0 })
        {
            var save = Path.Combine(Data, SaveSystemGame.FolderName, SaveSystemGame.FileName);
            if (File.Exists(save)) File.Delete(save);
            bool home = wait >= 6;
            if (home) GameProcess.LeaveSaveLeftover(Data);
            using var app = GameProcess.Start(Display, Data, "--window", "360x640");
            var id = WindowId(app.Id);
            Assert.True(id is not null, $"the window did not show (closing after {wait} s)");
            // on a busy machine the loading bar can outlast its five seconds of wall time: the home screen
            // case waits for the game scene to have loaded its record
            if (home) Assert.True(GameProcess.WaitForRecordLoaded(app, Data), "the game scene did not load its record");
            else Thread.Sleep(TimeSpan.FromSeconds(wait));
            Assert.True(X11CloseRequest.Send(Display.Name!, id.Value));
            Assert.True(GameProcess.Ends(app, TimeSpan.FromMinutes(1)), $"a close request {wait} s after the window showed was ignored");
            Assert.Equal(0, app.ExitCode);
            // the record exists from the game scene on (the loading scene has none to save)
            if (home) Assert.True(File.Exists(save), $"closing after {wait} s did not save the record");
        }
    }

    private ulong? WindowId(int pid)
    {
        var search = new ProcessStartInfo("xdotool", ["search", "--sync", "--onlyvisible", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { RedirectStandardOutput = true, UseShellExecute = false };
        search.Environment["DISPLAY"] = Display.Name;
        using var p = Process.Start(search)!;
        if (!p.WaitForExit(TimeSpan.FromMinutes(2))) { p.Kill(); return null; }
        var first = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        return ulong.TryParse(first, out var id) ? id : null;
    }
}
