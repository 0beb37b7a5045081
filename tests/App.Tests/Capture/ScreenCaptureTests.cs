/*
 * Drives the engine's screen capture and the timed screenshot through a headless host, a frame at
 * a time. Each test gets its own temporary folder and a 60 by 40 world with a known clear colour,
 * so files and pixels can be compared exactly. A request made inside Run stays pending until
 * Frames, Seconds or RunUntil moves the loop on; only then are the task, the file and the log
 * checked. One test swaps in a backend that counts its reads.
 */
using Brevanto.App.Commands;
using Engine;
using Engine.Capture;
using Engine.Hosting;

namespace App.Tests.Capture;

public sealed class ScreenCaptureTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly HeadlessHost _host = new();

    public ScreenCaptureTests()
    {
        _host.World.Screen.SetSize(60, 40);
        _host.World.DrawList.ClearColor = Color.FromHex("#FFD166");
    }

    /// <summary>
    /// The host ends before the folder is removed, so no part of its world is still writing there.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _dir.Dispose();
    }

    private sealed class CountingBackend : IScreenCaptureBackend
    {
        /// <summary>
        /// Goes up by one per ReadFrame call, which tells a shared read from separate ones.
        /// </summary>
        public int Reads;
        public bool RendersScene => true;
        public CapturedImage ReadFrame(World world)
        {
            Reads++;
            // Four bytes per pixel, so 2 * 2 * 4 = 16, all zero at first. Bytes 0 (red) and 3
            // (alpha) belong to pixel (0, 0); pixel (1, 1) starts at byte 12 and stays
            // transparent.
            var px = new byte[2 * 2 * 4];
            px[0] = 255; px[3] = 255; // top-left red, the rest transparent
            return new CapturedImage(2, 2, px);
        }
    }

    [Fact]
    public void Capture_is_taken_at_the_end_of_the_frame_and_overwrites_the_file()
    {
        // The file exists beforehand, so the test can see both that it is untouched while the
        // capture is pending and that it is replaced afterwards.
        var path = _dir.File("shots/screenshot.png", "old contents");
        Task capture = null!;
        _host.Run(() => capture = ScreenCapture.CaptureToFile(path));
        Assert.False(capture.IsCompleted);
        Assert.Equal("old contents", File.ReadAllText(path));

        _host.Frames(1);
        Assert.True(capture.IsCompletedSuccessfully);
        var image = CapturedImage.DecodePng(File.ReadAllBytes(path));
        Assert.Equal((60, 40), (image.Width, image.Height));
        // Nothing is drawn, so the last pixel of the 60 by 40 image shows the clear colour, with
        // full alpha added.
        Assert.Equal("#FFD166FF", image.GetPixel(59, 39).ToHex());
        Assert.False(File.Exists(path + ".part"));
        Assert.Contains(_host.World.Log.Entries, e => e.Message.Contains("without a window"));
    }

    [Fact]
    public async Task Captures_of_one_frame_share_one_read_and_keep_the_pixels()
    {
        var capture = _host.Run(() => _host.World.Module<ScreenCapture>());
        var backend = new CountingBackend();
        // Has to be in place before the requests below, or their reads would not be counted.
        capture.Backend = backend;
        Task first = null!, second = null!;
        Task<CapturedImage> image = null!;
        _host.Run(() =>
        {
            first = ScreenCapture.CaptureToFile(_dir.File("a.png"));
            second = ScreenCapture.CaptureToFile(_dir.File("b.png"));
            image = ScreenCapture.CaptureImage();
        });
        // One frame more than the captures need: a second read in the following frame would bring
        // the count to 2 and fail the test.
        _host.Frames(2);
        Assert.Equal(1, backend.Reads);
        Assert.True(first.IsCompletedSuccessfully && second.IsCompletedSuccessfully && image.IsCompletedSuccessfully);
        var decoded = CapturedImage.DecodePng(File.ReadAllBytes(_dir.File("b.png")));
        Assert.Equal("#FF0000FF", decoded.GetPixel(0, 0).ToHex());
        Assert.Equal(0f, decoded.GetPixel(1, 1).A);
        Assert.Equal("#FF0000FF", (await image).GetPixel(0, 0).ToHex());
    }

    [Fact]
    public void Cancelled_or_failing_captures_end_their_task_and_the_frame_goes_on()
    {
        using var cts = new CancellationTokenSource();
        // A folder of this name makes writing a file to the same path fail.
        Directory.CreateDirectory(_dir.File("taken"));
        Task cancelled = null!, failing = null!, ok = null!;
        _host.Run(() =>
        {
            cancelled = ScreenCapture.CaptureToFile(_dir.File("never.png"), cts.Token);
            failing = ScreenCapture.CaptureToFile(_dir.File("taken")); // a folder is in the way
            ok = ScreenCapture.CaptureToFile(_dir.File("ok.png"));
        });
        // Cancelled after the request but before the frame, while the capture is still pending.
        cts.Cancel();
        _host.Frames(1);
        Assert.True(cancelled.IsCanceled);
        Assert.False(File.Exists(_dir.File("never.png")));
        Assert.True(failing.IsFaulted);
        Assert.True(ok.IsCompletedSuccessfully);
        Assert.Contains(_host.World.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("taken"));
        // A blank path must throw from the call itself. The lambda drops the returned task, so a
        // fault stored in that task would go unseen here.
        Assert.Throws<ArgumentException>(() => { _host.Run(() => { ScreenCapture.CaptureToFile(" "); }); });
    }

    [Fact]
    public void Awaiting_code_resumes_on_the_frame_loop_after_the_file_exists()
    {
        var path = _dir.File("await.png");
        bool existedOnResume = false;
        int resumedFrame = 0;
        World? resumedIn = null;
        _host.Run(() =>
        {
            async Task Routine()
            {
                await ScreenCapture.CaptureToFile(path);
                existedOnResume = File.Exists(path);
                resumedFrame = Time.FrameCount;
                resumedIn = World.CurrentOrNull;
            }
            // Run gets a plain action, so the task is dropped and the results come back through
            // the captured locals.
            _ = Routine();
        });
        _host.Frames(3);
        Assert.True(existedOnResume);
        // Frame and world were read right after the await, so they show where the continuation
        // ran. Three frames are stepped, which lets a late resume show up as a wrong number.
        Assert.Equal(2, resumedFrame);
        Assert.Same(_host.World, resumedIn);
    }

    [Fact]
    public void Timed_screenshot_waits_for_game_time_then_saves_and_quits()
    {
        var path = _dir.File("timed.png");
        int quits = 0;
        var timed = new TimedScreenshot(_host.World, path, 0.5, () => quits++);
        // 0.45 s falls short of the 0.5 s delay, so there may be neither a file nor a quit yet.
        _host.Seconds(0.45f);
        Assert.False(File.Exists(path));
        Assert.Equal(0, quits);
        Assert.True(_host.RunUntil(() => quits > 0, 1f));
        Assert.Equal(1, quits);
        Assert.True(File.Exists(path));
        Assert.True(_host.World.Time.Time >= 0.5);
        Assert.True(timed.Done);
        Assert.False(timed.Failed);
        // Further frames show that the quit callback is not called a second time.
        _host.Frames(5);
        Assert.Equal(1, quits);
    }
}
