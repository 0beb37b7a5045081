/*
 * Records a run of the app driven by xdotool, replays the recording in a headless world, and
 * compares what the two runs left in their data folders. The live run writes to "recorded" and the
 * replay to "replayed", both under one temporary folder, so neither can read the other's save.
 * Checks on the recording come before the comparison, because two runs without input could match
 * and prove nothing.
 */
using System.Diagnostics;
using Brevanto;
using Engine.Replays;
using Game.Tests.Replays;

namespace App.Tests.Window;

/// <summary>
/// A run of the real app in a window, recorded while the mouse and keyboard are driven through X
/// (so through the desktop input path), then replayed without a window: the same save file bytes
/// and the same analytics events, in order, with the same parameters.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowReplayTests(VirtualDisplay display) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brevanto-window-replay-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void A_run_recorded_in_the_window_replays_headless_to_the_same_save_and_events()
    {
        Assert.True(display.Available, display.Reason);
        Assert.True(VirtualDisplay.FindOnPath("xdotool") is not null, "xdotool is needed to drive the window");
        var recorded = Path.Combine(_folder, "recorded");
        var file = Path.Combine(_folder, "run.replay");
        var app = Path.Combine(AppContext.BaseDirectory, "Brevanto.dll");
        // The dotnet command line sets this variable to its own host, so the app runs on the same
        // one; unset or empty, the dotnet found on PATH is used.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            ArgumentList = { app, "--data-dir", recorded, "--level", "1", "--mute", "--record", file,
                "--screenshot", Path.Combine(_folder, "end.png"), "--after", "6" },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = display.Name;
        // Selects OpenAL Soft's null output, so no sound device is needed.
        start.Environment["ALSOFT_DRIVERS"] = "null";
        // Drops an inherited value, leaving --data-dir as the data folder named for this run.
        start.Environment.Remove("BREVANTO_DATA_DIR");
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();

        // once the window is up: Tab, a click in the play area, a drag, and another click later on
        var window = "$(xdotool search --sync --onlyvisible --name '^Brevanto$' | head -1)";
        // The shell expands the window search once into w. Focus comes before the key press, and
        // the mouse positions are relative to the window. The pauses add up to 2.5 s, which must
        // stay below the 6 given to --after or the later input is lost.
        var script = $"w={window}; xdotool windowfocus --sync $w; sleep 1.5; xdotool key Tab; "
            + "xdotool mousemove --window $w 270 600 click 1; sleep 0.3; "
            + "xdotool mousemove --window $w 200 700 mousedown 1 mousemove --window $w 260 650 mouseup 1; sleep 0.7; "
            + "xdotool mousemove --window $w 300 560 click 1";
        using (var driver = Process.Start(new ProcessStartInfo("sh", ["-c", script]) { UseShellExecute = false, Environment = { ["DISPLAY"] = display.Name } })!)
        {
            // Waits for the app rather than the script, since the app ends the run; disposing a
            // Process does not stop it, hence the kill on a timeout.
            if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("the app did not quit after its screenshot");
            }
            if (!driver.WaitForExit(TimeSpan.FromSeconds(10))) driver.Kill();
        }
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}\n{stderr.Result}");

        var replay = ReplayReader.ReadFile(file);
        Assert.True(replay.Finished);
        // Shows that clicks and keys sent through X really reached the recording.
        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.Down);
        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.Key);
        var replayed = Path.Combine(_folder, "replayed");
        // The empty environment keeps this machine's variables out of the replay, and the world is
        // disposed before its folder is read.
        using (var world = GameReplay.CreateWorld(replay, replayed, environment: new Dictionary<string, string>()))
        {
            GameReplay.PlayHeadless(world, replay);
            Assert.Equal(replay.LastFrame, world.Time.FrameCount);
        }
        var before = ReplayOutcome.Read(recorded);
        var after = ReplayOutcome.Read(replayed);
        Assert.Equal(before.Save, after.Save);
        // Guards against two empty event lists comparing as equal.
        Assert.Contains(before.Events, e => e.StartsWith("Choose_Level ", StringComparison.Ordinal));
        Assert.Equal(before.Events, after.Events);
    }
}
