/*
 * Covers the in-game HUD: the clock, the hide toggle, the camera buttons and the place of the
 * camera preview. HudTests taps the real controls by path in a GameRun and reads back what is
 * shown, played or opened. PreviewDockTests compares the preview's rectangle with the level's play
 * elements in screen coordinates. ClockTextTests calls UIGamePlay.FormatTime without a game, for
 * its text and for its memory use.
 */
using System.Numerics;
using Brevanto;
using Engine.CameraDevices;
using Engine.UI;

namespace Game.Tests.Screens;

public class HudTests
{
    private const string Camera = "UI/GamePlay/Content/TopBar/CameraControls/Drop/BtnCamera";
    private const string CameraMenu = "UI/GamePlay/Content/TopBar/CameraControls/BtnCameraMenu";
    private const string Swap = "UI/GamePlay/Content/TopBar/CameraControls/Drop/BtnSwapCamera";
    private const string Display = "UI/GamePlay/CameraView/Display";

    /// <summary>
    /// Rounding to milliseconds comes before the cut to whole seconds: 59.9996 becomes 60000 ms and
    /// reads 01:00, while 61.9 becomes 61900 ms and still reads 01:01.
    /// </summary>
    [Theory]
    [InlineData(29.4f, "00:29")]
    [InlineData(75f, "01:15")]
    [InlineData(0.4f, "00:00")]
    [InlineData(61.9f, "01:01")]
    [InlineData(59.9996f, "01:00")]  // to the nearest millisecond first
    [InlineData(0f, "00:00")]
    [InlineData(-0.01f, "00:00")]    // the frame the time runs out
    public void The_time_label_shows_minutes_and_seconds(float seconds, string shown)
    {
        using var run = new GameRun().ToHome();
        run.Run(() => run.Ui.inGamePanel!.DisplayTime(seconds));
        Assert.Equal(shown, run.Text("UI/GamePlay/Content/TopBar/Clock/Time"));
    }

    [Fact]
    public void A_new_level_shows_its_own_time_at_once_even_while_an_advertisement_holds_the_game()
    {
        using var run = new GameRun().ToHome();
        run.Tap("UI/Home/Content/BtnPlay");
        run.Host.Seconds(3f);
        run.Finish(win: true);
        run.Host.Seconds(1.7f);
        // The old level's clock has to differ from the full limit first, or the last check could
        // pass on a label that was not updated.
        Assert.NotEqual(UIGamePlay.FormatTime(run.Level!.limitTime), run.Text("UI/GamePlay/Content/TopBar/Clock/Time"));

        // an interstitial after next pauses the game before the new level's first frame
        run.Run(() => { run.Ui.winPanel!.OnNextLevel(); run.World.SetPaused(true); });
        run.Host.Frames(3);
        Assert.Equal("Level 2", run.Text("UI/GamePlay/Content/TopBar/Clock/Level"));
        Assert.Equal(UIGamePlay.FormatTime(run.Level!.limitTime), run.Text("UI/GamePlay/Content/TopBar/Clock/Time"));
    }

    [Fact]
    public void The_hide_toggle_hides_the_optional_elements_with_its_picture_and_the_next_level_shows_them_again()
    {
        using var run = new GameRun().ToHome();
        run.Tap("UI/Home/Content/BtnPlay");
        run.Host.Seconds(0.3f);
        // Gives the sprite's name, or null when the button has no picture.
        string? Picture() => run.Run(() => run.At("UI/GamePlay/Content/TopBar/BtnOffUI").GetComponent<Image>()!.Sprite?.Name);
        Assert.Equal("ui/screens/button_eye_open", Picture());

        run.Tap("UI/GamePlay/Content/TopBar/BtnOffUI");
        Assert.False(run.Shown("UI/GamePlay/Content/TopBar/BtnList"));
        Assert.False(run.Shown("UI/GamePlay/Content/TopBar/CameraControls"));
        Assert.True(run.Shown("UI/GamePlay/Content/TopBar/BtnHome"));
        Assert.Equal("ui/screens/button_eye_closed", Picture());

        // The toggle is not tapped again, so it must be the next level that brings the elements
        // and the open eye back.
        run.Finish(win: true);
        run.Host.Seconds(1.7f);
        run.Tap("UI/Win/Card/BtnNext");
        run.Host.Seconds(0.3f);
        Assert.True(run.Shown("UI/GamePlay/Content/TopBar/BtnList"));
        Assert.Equal("ui/screens/button_eye_open", Picture());
    }

    [Fact]
    public void Without_a_camera_the_camera_button_clicks_and_starts_nothing_and_switching_does_nothing()
    {
        using var run = new GameRun().ToHome();
        run.Tap("UI/Home/Content/BtnPlay");
        run.Host.Seconds(0.3f);
        // The start and swap buttons sit in the drop-down under this menu button, so it has to be
        // opened before they can be tapped.
        run.Tap(CameraMenu);
        // Clears a click left over from the menu tap, so the next check hears the camera button
        // alone.
        run.Silence("Click");
        run.Tap(Camera);
        Assert.True(run.Playing("Click"));
        Assert.Null(run.Run(() => run.Ui.inGamePanel!.tex));
        Assert.False(run.At(Display).ActiveSelf);

        // With no device the swap leaves the index at 0 and, unlike the start button, makes no
        // sound.
        run.Silence("Click");
        run.Tap(Swap);
        Assert.False(run.Playing("Click"));
        Assert.Equal(0, run.Run(() => run.Ui.inGamePanel!.currentCamIndex));
    }

    [Fact]
    public void The_camera_overlay_starts_switches_between_devices_and_goes_off_before_the_win_screen()
    {
        using var run = new GameRun(settings: new Dictionary<string, string> { ["virtual_camera"] = "true" }).ToHome();
        // The added camera comes before the virtual one in the device list. The indices below rest
        // on that: 0 is Desk Camera, 1 is the virtual camera.
        run.Run(() => run.World.Module<CameraDevices>().AddSource(new OneDevice("Desk Camera", 90f)));
        var hud = run.Ui.inGamePanel!;
        Assert.Equal(["Desk Camera", VirtualCameraSource.DeviceName], run.Run(() => WebCamTexture.Devices.Select(d => d.Name).ToArray()));
        run.Tap("UI/Home/Content/BtnPlay");
        run.Host.Seconds(0.3f);
        Assert.False(run.Shown(Swap));
        run.Tap(CameraMenu);

        // switching with no feed only moves the index; twice comes back to the first device
        run.Tap(Swap);
        Assert.Equal(1, run.Run(() => hud.currentCamIndex));
        Assert.Null(run.Run(() => hud.tex));
        run.Tap(Swap);
        Assert.Equal(0, run.Run(() => hud.currentCamIndex));
        // The third swap takes the index 0, 1, 0, 1, so the start below must open the second
        // device.
        run.Tap(Swap);

        // the next start uses the selected device: the virtual one, mirrored as the second device is
        run.Tap(Camera);
        Assert.Equal(VirtualCameraSource.DeviceName, run.Run(() => hud.tex!.DeviceName));
        Assert.True(run.Shown(Display));
        Assert.Equal(new Vector3(0, 180, 0), run.Run(() => Round(run.At(Display).Transform.LocalEulerAngles)));
        // Gives the virtual feed time to deliver a frame; the display must then show the feed's
        // own texture.
        run.Host.Seconds(0.2f);
        Assert.True(run.Run(() => hud.tex!.FrameCount) > 0);
        Assert.Same(run.Run(() => hud.tex!.Texture), run.Run(() => run.At(Display).GetComponent<RawImage>()!.Texture));

        // a feed running switches over to the other device at once; a sideways sensor turns the view
        run.Tap(Swap);
        // From index 1 the swap wraps to (1 + 1) mod 2 = 0. That device's sensor angle of 90 is
        // undone by turning the view by -90, read back as 270.
        Assert.Equal("Desk Camera", run.Run(() => hud.tex!.DeviceName));
        Assert.Equal(new Vector3(0, 0, 270), run.Run(() => Round(run.At(Display).Transform.LocalEulerAngles)));

        // the camera stays on through the win sequence's capture, then goes off with one click
        run.Finish(win: true);
        run.Host.Seconds(0.9f);
        Assert.True(run.Shown(Display));
        // Silenced just before the win screen, so a click heard afterwards comes from the camera
        // going off.
        run.Silence("Click");
        Assert.True(run.Host.RunUntil(() => run.Ui.winPanel!.IsVisible(), 0.8f));
        Assert.Null(run.Run(() => hud.tex));
        Assert.False(run.At(Display).ActiveSelf);
        Assert.True(run.Playing("Click"));
        // Hiding the display is not enough: the device itself must have stopped playing.
        Assert.Equal(0, run.Run(() => run.World.Module<CameraDevices>().PlayingCount));
    }

    /// <summary>
    /// Angles read back from a rotation can be slightly off, such as 359.99. Rounding gives 360,
    /// and the remainder turns that into 0, so exact comparison works.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X) % 360, MathF.Round(v.Y) % 360, MathF.Round(v.Z) % 360);

    /// <summary>A machine with one more camera, whose frames never come.</summary>
    private sealed class OneDevice(string name, float sensorAngle) : ICameraSource
    {
        public IReadOnlyList<WebCamDevice> Devices { get; } = [new WebCamDevice(name, SensorAngle: sensorAngle)];
        /// <summary>
        /// Null for a name that is not its own, so this source answers for one device.
        /// </summary>
        public ICameraStream? Open(string deviceName, int w, int h, int fps) => deviceName == name ? new Silent() : null;

        /// <summary>
        /// Has no size and reports no new frame, leaving the caller's buffer and frame number as
        /// they were. It is enough for checks on device name and rotation, which need no picture.
        /// </summary>
        private sealed class Silent : ICameraStream
        {
            public int Width => 0;
            public int Height => 0;
            public bool VerticallyMirrored => false;
            public void Start() { }
            public void Stop() { }
            public void Dispose() { }
            public bool CopyLatest(ref byte[] pixels, ref long frameNumber, double time) => false;
        }
    }
}

public class PreviewDockTests
{
    /// <summary>
    /// One upright and one wide window, since the room left beside the level's elements depends on
    /// the shape.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_camera_preview_sits_clear_of_the_levels_play_elements(int width, int height)
    {
        // A null levels argument keeps the game's own catalogue instead of demo copies, so that
        // level 1 is the authored one.
        using var run = new GameRun(settings: new Dictionary<string, string> { ["virtual_camera"] = "true" }, width: width, height: height, levels: null).ToHome();
        Assert.True(run.Run(() => GameManager.Instance!.StartAuthoredLevel(1)));   // its bar runs along the bottom
        run.Host.Seconds(0.5f);
        run.Tap("UI/GamePlay/Content/TopBar/CameraControls/BtnCameraMenu");
        run.Tap("UI/GamePlay/Content/TopBar/CameraControls/Drop/BtnCamera");
        run.Host.Frames(2);
        Assert.True(run.Shown("UI/GamePlay/CameraView/Display"));
        run.Run(() =>
        {
            var shown = run.At("UI/GamePlay/CameraView/Display").GetComponent<Engine.UI.UIRect>()!.ScreenRect;
            var elements = new List<Engine.Bounds>();
            PlayElements.Collect(GameManager.Instance!.levelManager!.GameObject, elements);
            // Without this the loop below would pass when no element was collected.
            Assert.NotEmpty(elements);
            foreach (var box in elements)
            {
                // Bounds are in world space, so they are projected through the main camera before
                // being compared with the preview's screen rectangle.
                var e = PlayElements.ToScreen(Engine.Rendering.Camera.Main!, box);
                // X and Y are the corner, Z the width and W the height. Two boxes overlap when
                // each starts before the other ends on both axes. The comparisons are strict, so
                // touching edges do not count: a preview from 0 to 100 and an element starting at
                // 100 are clear of each other.
                bool overlap = shown.X < e.X + e.Z && e.X < shown.X + shown.Z && shown.Y < e.Y + e.W && e.Y < shown.Y + shown.W;
                Assert.False(overlap, $"the preview {shown} covers the play element at {box.Center}");
            }
            Assert.True(shown.X >= 0 && shown.X + shown.Z <= width && shown.Y >= 0 && shown.Y + shown.W <= height, $"the preview {shown} leaves the window");
        });
    }
}

public class ClockTextTests
{
    /// <summary>
    /// Negative time is held at 00:00, and fractions are dropped after the rounding to
    /// milliseconds, so 0.6 reads 00:00 and 59.9 reads 00:59.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(-3f, "00:00")]
    [InlineData(0.6f, "00:00")]
    [InlineData(59.9f, "00:59")]
    [InlineData(59.9996f, "01:00")]
    [InlineData(61f, "01:01")]
    [InlineData(3599f, "59:59")]
    public void The_clock_reads_whole_minutes_and_seconds_left(float time, string text) => Assert.Equal(text, UIGamePlay.FormatTime(time));

    [Fact]
    public void Counting_down_from_a_time_shown_once_allocates_nothing_and_reads_every_second()
    {
        // 47:11 is far above every level's limit, so no other test has filled its strings yet
        const int from = 47 * 60 + 11;
        // This first call may allocate: it is the one showing that lets the whole countdown below
        // it run without new strings.
        Assert.Equal("47:11", UIGamePlay.FormatTime(from));
        // Allocated before the measurement starts, so that the array does not count.
        var texts = new string[from];
        // Starts at the maximum so the loop is entered and the first measurement replaces it. A
        // measurement of 0 ends the loop early.
        long least = long.MaxValue;
        // the least of three runs: the test host now and then books bytes to a thread that allocates none
        for (int run = 0; run < 3 && least != 0; run++)
        {
            // The counter belongs to the current thread, so tests running on other threads do not
            // add to it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int s = from - 1; s >= 0; s--) texts[s] = UIGamePlay.FormatTime(s);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        // Compared after measuring, because building the expected strings allocates. It covers
        // 2830 down to 0, so a cached string under the wrong second would show.
        for (int s = 0; s < from; s++) Assert.Equal($"{s / 60:00}:{s % 60:00}", texts[s]);
    }
}
