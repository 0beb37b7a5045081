/*
 * Runs the real app as a child process with a window size and a screenshot path, waits for it to
 * quit by itself, then checks the decoded PNG and the log. One row passes a delay; the other
 * leaves it out and can therefore check the corners too.
 */
using System.Diagnostics;
using Brevanto;
using Engine.Capture;

namespace App.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class ScreenshotCommandTests(VirtualDisplay display) : WindowTest(display, "app")
{
    [WindowTheory]
    [InlineData(360, 640, "0.5")]
    [InlineData(1280, 720, null)]   // the default: the very first frame
    public void Screenshot_option_saves_the_whole_window_and_quits_cleanly(int width, int height, string? after)
    {
        Assert.True(Display.Available, Display.Reason);
        var shot = Path.Combine(Data, "out", "shot.png");
        var start = GameProcess.StartInfo(Display, Data, "--window", $"{width}x{height}", "--screenshot", shot);
        // With null the option is left out altogether, so the app's own default applies.
        if (after is not null) { start.ArgumentList.Add("--after"); start.ArgumentList.Add(after); }
        using var process = Process.Start(start)!;
        // Both pipes are drained while the app runs: a full pipe would block its writes, and it
        // would never reach its exit.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        Assert.True(GameProcess.Ends(process, TimeSpan.FromMinutes(2)), "the app did not quit after its screenshot");
        var log = stderr.Result;
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}\n{log}\n{stdout.Result}");

        var image = CapturedImage.DecodePng(File.ReadAllBytes(shot));
        Assert.Equal((width, height), (image.Width, image.Height));
        // The centre is checked in both rows, for 360x640 at (180, 320).
        Assert.Equal(BackdropScene.Sky.ToHex(), image.GetPixel(width / 2, height / 2).ToHex());
        // the first frame is the sky alone, drawn to every corner of the window
        if (after is null)
            foreach (var (x, y) in new[] { (1, 1), (width - 2, 1), (1, height - 2), (width - 2, height - 2) })
                Assert.Equal(BackdropScene.Sky.ToHex(), image.GetPixel(x, y).ToHex());

        // the log goes to standard error and to this run's log.txt in the data folder
        var file = File.ReadAllText(Path.Combine(Data, "log.txt"));
        Assert.Contains("Screenshot saved to", log);
        Assert.Contains("Screenshot saved to", file);
        Assert.Contains("seed 5", file);
    }
}
