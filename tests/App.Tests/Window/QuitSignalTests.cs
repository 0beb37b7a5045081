using System.Runtime.InteropServices;
using Brevanto;

namespace App.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class QuitSignalTests(VirtualDisplay display) : WindowTest(display, "signal")
{
    [WindowFact]
    public void Closing_the_terminal_after_the_home_screen_saves_the_record_and_quits()
    {
        Assert.True(Display.Available, Display.Reason);
        using var app = GameProcess.Start(Display, Data, "--window", "360x640");
        // the home screen is up once the game scene has shown a frame after the loading bar
        GameProcess.WaitForGameScene(app, Data);
        Assert.False(app.HasExited, "the game ended before its home screen");
        Thread.Sleep(1000);

        Assert.Equal(0, kill(app.Id, 1)); // SIGHUP
        Assert.True(GameProcess.Ends(app, TimeSpan.FromSeconds(20)), "SIGHUP did not end the game");

        Assert.Equal(0, app.ExitCode);
        var save = Path.Combine(Data, SaveSystemGame.FolderName, SaveSystemGame.FileName);
        using var stream = File.OpenRead(save);
        Assert.NotNull(UserDataFormat.Read(stream));
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
