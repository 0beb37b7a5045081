/*
 * Starts the real game on the shared display, waits until it has loaded its record, then sends it
 * a signal through libc and checks the exit code and the save on disk. One test takes the normal
 * path, where a hangup leads to a readable save and exit code 0. The other blocks the save and
 * expects the watchdog's exit code, its log line and the earlier save unchanged.
 */
using System.Runtime.InteropServices;
using Brevanto;
using Engine.Desktop.Hosting;

namespace App.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class QuitSignalTests(VirtualDisplay display) : WindowTest(display, "signal")
{
    /// <summary>
    /// kill takes the system's own signal numbers; PosixSignal members cannot be cast for it, since
    /// their values are negative.
    /// </summary>
    private const int SIGHUP = 1, SIGTERM = 15;

    private string SaveFile => Path.Combine(Data, SaveSystemGame.FolderName, SaveSystemGame.FileName);

    [WindowFact]
    public void Closing_the_terminal_after_the_home_screen_saves_the_record_and_quits()
    {
        Assert.True(Display.Available, Display.Reason);
        GameProcess.LeaveSaveLeftover(Data);
        using var app = GameProcess.Start(Display, Data, "--window", "360x640");
        Assert.True(GameProcess.WaitForRecordLoaded(app, Data), "the game did not load its record");

        // A result of 0 shows only that the signal was sent; the wait that follows shows that the
        // game acted on it.
        Assert.Equal(0, kill(app.Id, SIGHUP));
        Assert.True(GameProcess.Ends(app, TimeSpan.FromMinutes(1)), "SIGHUP did not end the game");

        Assert.Equal(0, app.ExitCode);
        using var stream = File.OpenRead(SaveFile);
        Assert.NotNull(UserDataFormat.Read(stream));
    }

    [WindowFact]
    public void A_quit_signal_while_the_main_thread_is_stuck_in_a_save_ends_the_game_after_the_grace_and_the_old_save_stays_whole()
    {
        Assert.True(Display.Available, Display.Reason);
        var old = UserDataFormat.ToBytes(new UserData { currentLevel = 3, AppVersion = "1.0" });
        GameProcess.LeaveSaveLeftover(Data);
        File.WriteAllBytes(SaveFile, old);
        using var app = GameProcess.Start(Display, Data, "--window", "360x640");
        // Must pass before mkfifo, which fails when its path already exists.
        Assert.True(GameProcess.WaitForRecordLoaded(app, Data), "the game did not load its record");
        // the save at quit opens its temporary file for writing: a FIFO there holds the main thread in open() for good
        Assert.Equal(0, mkfifo(GameProcess.SaveLeftover(Data), 0b110_000_000));

        Assert.Equal(0, kill(app.Id, SIGTERM));
        Assert.True(GameProcess.Ends(app, TimeSpan.FromMinutes(1)), "the stuck game was not ended");

        // Tells the forced end from a normal quit, which would give 0.
        Assert.Equal(QuitWatchdog.ExitCode(PosixSignal.SIGTERM), app.ExitCode);
        Assert.Contains("[error] The game did not quit within 5 s of SIGTERM; ending the process.", File.ReadAllText(Path.Combine(Data, "log.txt")));
        Assert.Equal(old, File.ReadAllBytes(SaveFile));
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
