/*
 * Checks how a level counts down, finishes and opens its result screen, by stepping a headless
 * host at sixty frames a second. xUnit makes a new instance per test, so the constructor gives
 * each one its own world, screens, tracker and temporary data folder, and Dispose takes them down.
 * A test starts a level through Start, or builds one itself when it needs another class or no
 * screens, then lets the clock run out or calls OnFinishLevel. It steps the host with Seconds,
 * Frames or When and reads the outcome from the screens, the tracker's events and the level's
 * counters.
 */
using Brevanto;
using Engine;
using Engine.Capture;
using Engine.Hosting;

namespace Game.Tests.Session;

public sealed class LevelManagerTests : IDisposable
{
    private const double Frame = 1.0 / 60.0;

    private readonly string _dataDir = Directory.CreateTempSubdirectory("brevanto-level-").FullName;
    private readonly HeadlessHost _host = new();
    private readonly ScreensFixture _screens;
    private readonly RecordingTracker _tracker;

    public LevelManagerTests()
    {
        // Set before any scene object exists, so that a win's screenshot lands in this test's own
        // folder.
        _host.World.Paths.PersistentDataPath = _dataDir;
        _screens = _host.Run(ScreensFixture.Build);
        _tracker = _host.Run(() => ServicesFixture.Build(interval: 45));
        // The screen registry switches logging off on its first frame, so that frame is spent here
        // and logging is turned on after it. In the other order the tests that look for "Win
        // Level" and "Fail Level" would find no entries.
        _host.Frames(1);
        _host.World.Log.Enabled = true;
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>
    /// The fields are filled in before OnStartLevel because the start already acts on them:
    /// winOnStart, for one, is read inside it. No frame passes between creating the level and
    /// starting it.
    /// </summary>
    private ProbeLevel Start(float limitTime = 30f, bool winOnStart = false, int levelId = 6) => _host.Run(() =>
    {
        _screens.Hud.SetInfo();
        var level = new GameObject("Level").AddComponent<ProbeLevel>();
        level.limitTime = limitTime;
        level.levelId = levelId;
        level.winOnStart = winOnStart;
        level.OnStartLevel();
        return level;
    });

    private bool HudShown => _screens.Hud.IsVisible();
    private bool WinShown => _screens.Win.IsVisible();
    private bool LoseShown => _screens.Lose.IsVisible();

    /// <summary>Steps frames until the condition holds; the game time it first held at.</summary>
    private double When(Func<bool> condition, float maxSeconds = 5f)
    {
        // A condition that does not come true within maxSeconds fails the test here, so a returned
        // time belongs to a frame in which it held.
        Assert.True(_host.RunUntil(condition, maxSeconds), "it never happened");
        return _host.World.Time.Time;
    }

    [Fact]
    public void Running_out_of_time_fails_once_shows_zero_and_reports_the_level_id_plus_one()
    {
        var level = Start(limitTime: 0.5f, levelId: 6);
        // Half a second is 30 frames of 1/60 s, so stepping stops on the time-out frame itself and
        // failedAt below is the moment of the failure.
        _host.Seconds(0.5f);

        Assert.Equal(LevelState.Finished, level.levelState);
        Assert.True(level.currentTime <= 0f);
        Assert.Equal("00:00", _screens.Time.Text);
        Assert.Equal((0, 1), (level.Wins, level.Fails));
        Assert.Equal(["fail_level level=7 play_time=0"], _tracker.Events);
        // the per-frame hook still runs in the frame of the time-out, after the finish, then never again
        Assert.Equal(LevelState.Finished, level.Updates[^1]);
        int updates = level.Updates.Count;

        double failedAt = _host.World.Time.Time;
        double loseAt = When(() => LoseShown);
        // The lose screen may come up to one frame early or late against timeShowLose; the extra
        // 1e-6 absorbs rounding in the summed frame times.
        Assert.InRange(loseAt - failedAt, level.timeShowLose - Frame - 1e-6, level.timeShowLose + Frame);
        _host.Seconds(1f);
        Assert.Equal(updates, level.Updates.Count);
        Assert.False(WinShown);
        Assert.Contains(_host.World.Log.Entries, e => e.Message == "Fail Level");
    }

    [Fact]
    public void The_countdown_shows_on_the_hud_every_frame()
    {
        Start(limitTime: 75f);
        _host.Frames(1);
        // The display drops the fraction: one frame leaves 75 - 1/60 = 74.98 s, shown as 01:14.
        // Fourteen seconds later 60.98 s are left, shown as 01:00.
        Assert.Equal("01:14", _screens.Time.Text);
        _host.Seconds(14f);
        Assert.Equal("01:00", _screens.Time.Text);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_first_finish_decides_and_later_ones_are_ignored(bool first, bool second)
    {
        var level = Start();
        // Both calls run with no frame between them, so the second has to be turned away by state
        // the first one set at once, not by a later update.
        _host.Run(() => { level.OnFinishLevel(first); level.OnFinishLevel(second); });
        _host.Seconds(3f);

        Assert.Equal(first ? (1, 0) : (0, 1), (level.Wins, level.Fails));
        Assert.Equal((first, !first), (WinShown, LoseShown));
        // A win sends no event to the tracker; a failure sends exactly one, even when a win is
        // attempted after it.
        Assert.Equal(first ? [] : ["fail_level level=7 play_time=0"], _tracker.Events);
    }

    /// <summary>A level whose win reaction sets off its own failure, as a careless mechanic might.</summary>
    private sealed class FailingWhileWinning : LevelManager
    {
        [NonSerialized] public int Fails;
        /// <summary>
        /// The nested call arrives while the outer OnFinishLevel(true) is still running, so it is
        /// ignored only if the level counts as finished before OnWinLevel is called.
        /// </summary>
        public override void OnWinLevel() { base.OnWinLevel(); OnFinishLevel(false); }
        public override void OnFailLevel() { Fails++; base.OnFailLevel(); }
    }

    [Fact]
    public void A_finish_from_inside_the_win_reaction_is_ignored()
    {
        var level = _host.Run(() =>
        {
            var l = new GameObject("Level").AddComponent<FailingWhileWinning>();
            l.OnStartLevel();
            l.OnFinishLevel(true);
            return l;
        });
        _host.Seconds(3f);

        Assert.Equal(0, level.Fails);
        Assert.Equal((true, false), (WinShown, LoseShown));
        Assert.Empty(_tracker.Events);
    }

    /// <summary>A mechanic that wins in the frame the time runs out, updating before or after the level.</summary>
    private abstract class LastMomentWin : Behaviour
    {
        /// <summary>
        /// Update dereferences this, so it must be set before the first frame; the test does so in
        /// the same Run that adds the component.
        /// </summary>
        public ProbeLevel? Level;
        protected abstract bool AfterCountdown { get; }
        protected override void Update()
        {
            // Before the level's own update, currentTime is still last frame's value, so this
            // frame's DeltaTime is taken off to foresee the time-out. After it, the value is
            // already counted down and is read as it stands.
            float left = AfterCountdown ? Level!.currentTime : Level!.currentTime - Time.DeltaTime;
            if (left <= 0f) Level.OnFinishLevel(true);
        }
    }

    [ExecutionOrder(-10)]
    private sealed class EarlyWin : LastMomentWin { protected override bool AfterCountdown => false; }

    [ExecutionOrder(10)]
    private sealed class LateWin : LastMomentWin { protected override bool AfterCountdown => true; }

    [Theory]
    [InlineData(true, 1, 0)]    // the mechanic updates first: its win decides
    [InlineData(false, 0, 1)]   // the countdown updates first: the time-out decides
    public void A_win_and_a_time_out_in_the_same_frame_end_the_level_once(bool mechanicFirst, int wins, int fails)
    {
        var level = Start(limitTime: 0.5f);
        _host.Run(() =>
        {
            var go = new GameObject("Mechanic");
            LastMomentWin mechanic = mechanicFirst ? go.AddComponent<EarlyWin>() : go.AddComponent<LateWin>();
            mechanic.Level = level;
        });
        _host.Seconds(3f);

        Assert.Equal((wins, fails), (level.Wins, level.Fails));
        // With 0.5 s on the clock the time-out falls on frame 30. A win decided ahead of the
        // level's update leaves 29 recorded hooks, while a time-out still records the hook of
        // frame 30.
        Assert.Equal(mechanicFirst ? 29 : 30, level.Updates.Count);  // the frame that decided is the time-out frame
    }

    [Fact]
    public void A_win_inside_the_start_closes_the_hud_then_opens_the_win_screen_after_the_full_sequence()
    {
        // Read before Start, because the win happens inside it.
        double wonAt = _host.World.Time.Time;
        var level = Start(winOnStart: true);
        Assert.Equal(LevelState.Finished, level.levelState);

        // Both moments are measured from wonAt, and the second search carries on from the frame
        // where the first stopped. AssertAbout lets each come up to three frames, 0.05 s, late.
        AssertAbout(level.timeShowWin, When(() => !HudShown) - wonAt);
        Assert.False(WinShown);
        AssertAbout(level.timeShowWin + 1.1, When(() => WinShown) - wonAt);
        Assert.Empty(level.Updates);      // finished before the first countdown frame
        // Still the full default limit: the countdown never took a frame off it.
        Assert.Equal(30f, level.currentTime);
        Assert.Contains(_host.World.Log.Entries, e => e.Message == "Win Level");
    }

    /// <summary>Waits are counted in whole frames; each stage may end on the frame after its due time.</summary>
    private static void AssertAbout(double expected, double actual)
        => Assert.InRange(actual, expected - 1e-6, expected + 3 * Frame);

    [Theory]
    [InlineData(0.2f)]   // during timeShowWin
    [InlineData(0.9f)]   // during the capture waits
    public void A_level_destroyed_before_its_win_screen_never_opens_it(float after)
    {
        var level = Start();
        _host.Run(() => level.OnFinishLevel(true));
        _host.Seconds(after);
        _host.Run(() => EngineObject.Destroy(level.GameObject));
        // Goes well past the moment the win screen was due, so a wait that outlived its level
        // would show up.
        _host.Seconds(3f);

        Assert.False(WinShown);
    }

    /// <summary>A frame source that draws a picture, and notes whether the HUD was still shown when it was read.</summary>
    private sealed class PictureBackend(Func<bool> hudShown) : IScreenCaptureBackend
    {
        public readonly List<bool> HudShownAtRead = new();
        public bool RendersScene => true;

        public CapturedImage ReadFrame(World world)
        {
            // Asked at the moment of the read, since the HUD's state after the step would not
            // prove what the picture contained.
            HudShownAtRead.Add(hudShown());
            // Two by two pixels at four bytes each make the 16 bytes.
            return new CapturedImage(2, 2, Enumerable.Repeat((byte)200, 16).ToArray());
        }
    }

    [Fact]
    public void The_win_writes_the_screenshot_into_the_data_folder_with_the_hud_closed()
    {
        var backend = new PictureBackend(() => HudShown);
        _host.Run(() => _host.World.Module<ScreenCapture>().Backend = backend);
        // Not a PNG, so the decoding below succeeds only if the win has replaced the old file.
        File.WriteAllText(_dataDir + "/screenshot.png", "an older win");

        var level = Start();
        _host.Run(() => level.OnFinishLevel(true));
        When(() => backend.HudShownAtRead.Count > 0);

        Assert.Equal([false], backend.HudShownAtRead);
        var image = CapturedImage.DecodePng(File.ReadAllBytes(_dataDir + "/screenshot.png"));
        Assert.Equal((2, 2), (image.Width, image.Height));
        Assert.False(WinShown);   // the win screen reads the file 0.8 s later
        When(() => WinShown);
        // Checked again once the win screen is open, so a second capture later in the sequence
        // would fail the test.
        Assert.Single(backend.HudShownAtRead);
    }

    [Fact]
    public void Without_a_picture_no_screenshot_is_written()
    {
        var level = Start();
        _host.Run(() => level.OnFinishLevel(true));
        When(() => WinShown);

        Assert.False(File.Exists(_dataDir + "/screenshot.png"));
    }

    [Fact]
    public void Without_screens_the_level_still_counts_down_and_fails()
    {
        // The screens are children of the manager's object and go with it. The level is then built
        // by hand, because Start would call SetInfo on the destroyed HUD.
        _host.Run(() => EngineObject.DestroyImmediate(_screens.Manager.GameObject));
        var level = _host.Run(() =>
        {
            var l = new GameObject("Level").AddComponent<ProbeLevel>();
            l.limitTime = 0.25f;
            l.OnStartLevel();
            return l;
        });
        _host.Seconds(1f);
        Assert.Equal(1, level.Fails);
    }
}
