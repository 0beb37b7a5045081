/*
 * Drives GameManager in a bare headless world, covering the shuffled play order, starting,
 * replacing and leaving levels, the saved player record and the tap effect. The constructor points
 * the world at a temporary data directory and builds the services; Manager then adds the screens,
 * if wanted, and a manager with a small catalogue of ProbeLevel templates. Tests act through the
 * host's Run and advance a frame where destruction or start-up has to finish. Results are read
 * from the manager, the running ProbeLevel, the recording tracker, the log and the save file.
 */
using System.Numerics;
using Brevanto;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;

namespace Game.Tests.Session;

public sealed class GameManagerTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("brevanto-session-").FullName;
    private readonly HeadlessHost _host;
    private readonly RecordingTracker _tracker;
    private ScreensFixture? _screens;

    public GameManagerTests() : this(seed: 7) { }

    /// <summary>
    /// The data path is set before the services and any manager exist, so nothing is read from or
    /// written to another folder. The interval of 45 is the value that the ad pacing test expects
    /// to find again.
    /// </summary>
    private GameManagerTests(int seed)
    {
        _host = new HeadlessHost(new WorldOptions { Seed = seed });
        _host.World.Paths.PersistentDataPath = _dataDir;
        _tracker = _host.Run(() => ServicesFixture.Build(interval: 45));
    }

    public void Dispose()
    {
        // The host goes first, so the folder is deleted only after the world that uses it has been
        // shut down.
        _host.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>A catalogue of level templates whose ids are their authored positions.</summary>
    private static LevelCollection Catalogue(int count)
    {
        var entries = new List<LevelInfo>();
        for (int i = 0; i < count; i++)
        {
            // The id equals the position: i = 0 gives template L_001 with id 0. Tests can
            // therefore read a shuffled order straight from the ids.
            var level = GameObject.CreateTemplate($"L_{i + 1:000}").AddComponent<ProbeLevel>();
            level.levelId = i;
            entries.Add(new LevelInfo { levelPrefab = level });
        }
        return new LevelCollection(entries);
    }

    /// <summary>
    /// With screens false, _screens stays null, so tests that look at the HUD or the home screen
    /// must keep the default.
    /// </summary>
    private GameManager Manager(int levels = 6, bool screens = true) => _host.Run(() =>
    {
        if (screens) _screens = ScreensFixture.Build();
        var go = new GameObject("GameManager");
        // The object stays inactive until gameData is set, so the manager already has its
        // catalogue when it is activated.
        go.SetActive(false);
        var gm = go.AddComponent<GameManager>();
        gm.gameData = Catalogue(levels);
        go.SetActive(true);
        return gm;
    });

    private static int[] Ids(LevelCollection c) => c.levelInfo.Select(i => i.levelPrefab!.levelId).ToArray();

    /// <summary>
    /// IsType wants exactly ProbeLevel and fails on null, so this also proves that a level is
    /// running.
    /// </summary>
    private ProbeLevel Running(GameManager gm) => Assert.IsType<ProbeLevel>(gm.levelManager);

    private bool Logged(string message) => _host.World.Log.Entries.Any(e => e.Message == message);

    // ---- play order ----

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(44)]
    public void The_play_order_keeps_the_first_level_and_shuffles_positions_2_to_4_and_the_rest_apart(int count)
    {
        var gm = Manager(count, screens: false);
        var seen = new HashSet<string>();
        // One draw could look right by chance, so the rules are checked on 30 draws, whose orders
        // are collected to prove that shuffling happens at all.
        for (int visit = 0; visit < 30; visit++)
        {
            _host.Run(gm.SetData);
            var ids = Ids(gm.gameDataFinal!);
            seen.Add(string.Join(",", ids));

            Assert.Equal(0, ids[0]);
            // The second group holds at most three levels: count 3 expects ids 1 and 2, count 44
            // expects 1 to 3, and count 1 expects none. Sorting first makes the check independent
            // of the shuffle.
            Assert.Equal(Enumerable.Range(1, Math.Min(3, count - 1)), ids.Skip(1).Take(3).Order());
            // The remainder starts at id 4: count 5 leaves just that one, count 44 leaves 4 to 43,
            // and smaller counts leave an empty range.
            Assert.Equal(Enumerable.Range(4, Math.Max(0, count - 4)), ids.Skip(4).Order());
            // The parallel prefab list must follow the same order as the entries.
            Assert.Equal(gm.gameDataFinal!.levelInfo.Select(i => i.levelPrefab), gm.gameDataFinal.levelPrefab);
        }

        Assert.Equal(count <= 4, Logged("Insufficient levels to sort."));
        // A single level leaves nothing to shuffle, and the play order is then the catalogue
        // object itself, not a copy.
        if (count == 1) Assert.Same(gm.gameData, gm.gameDataFinal);
        else Assert.True(seen.Count > 1, "every visit gave the same order");
        Assert.Equal(Enumerable.Range(0, count), Ids(gm.gameData!));   // the catalogue itself is untouched
    }

    [Fact]
    public void The_same_seed_gives_the_same_play_order()
    {
        // Each call builds its own world and folder from the seed and returns the order after two
        // SetData calls, so the random sequence must match beyond the first draw.
        string Order(int seed)
        {
            using var other = new GameManagerTests(seed);
            var gm = other.Manager(44, screens: false);
            other._host.Run(gm.SetData);
            other._host.Run(gm.SetData);
            return string.Join(",", Ids(gm.gameDataFinal!));
        }
        Assert.Equal(Order(11), Order(11));
        Assert.NotEqual(Order(11), Order(12));
    }

    // ---- starting and moving between levels ----

    [Theory]
    [InlineData(0, true, "Challage_Level level=1")]
    [InlineData(3, false, "Choose_Level level=4")]
    public void Starting_creates_the_level_at_that_position_starts_it_shows_the_hud_and_counts_from_1(int position, bool challenge, string sent)
    {
        var gm = Manager();
        _host.Run(gm.SetData);
        _host.Run(() => gm.StartGame(position, challenge));

        var level = Running(gm);
        // levelId names the authored level and levelIndex its place in the shuffled order; the two
        // may differ, so both are checked.
        Assert.Equal(gm.gameDataFinal!.levelInfo[position].levelPrefab!.levelId, level.levelId);
        Assert.Equal(position, level.levelIndex);
        Assert.Equal((LevelState.Playing, 30f), (level.levelState, level.currentTime));
        Assert.Equal(challenge, gm.isChallenge);
        Assert.True(_screens!.Hud.IsVisible());
        // The event carries position + 1, so position 3 is sent as level=4, and the challenge flag
        // decides the event's name.
        Assert.Equal([sent], _tracker.Events);
    }

    [Fact]
    public void Next_level_replaces_the_running_one_and_sends_the_new_position()
    {
        var gm = Manager();
        // CurrentLevel is set along with the start because NextLevel moves on from it, here from 0
        // to 1.
        _host.Run(() => { gm.CurrentLevel = 0; gm.StartGame(0, true); });
        var first = Running(gm);
        _host.Run(gm.NextLevel);
        _host.Frames(1);

        Assert.False(first.IsAlive());
        Assert.Equal(1, gm.CurrentLevel);
        Assert.Equal(1, Running(gm).levelIndex);
        Assert.True(gm.isChallenge);
        Assert.Equal(["Challage_Level level=1", "Challage_Level level=2"], _tracker.Events);
        Assert.True(Logged("Next Level"));
    }

    [Fact]
    public void Next_level_after_the_last_position_ends_the_run_on_the_home_screen()
    {
        var gm = Manager(levels: 3);
        _host.Run(() => { gm.CurrentLevel = 2; gm.StartGame(2, true); });
        var last = Running(gm);
        _host.Run(gm.NextLevel);
        _host.Frames(1);

        Assert.False(last.IsAlive());
        // Position 2 is the last of three, so nothing replaces the destroyed level, CurrentLevel
        // goes back to 0 and no further event is sent.
        Assert.False(gm.HasLevel);
        Assert.Equal(0, gm.CurrentLevel);
        Assert.True(_screens!.Home.IsVisible());
        Assert.Equal(["Challage_Level level=3"], _tracker.Events);
    }

    [Fact]
    public void Play_again_reloads_the_same_position_as_a_chosen_level()
    {
        var gm = Manager();
        _host.Run(() => { gm.CurrentLevel = 2; gm.StartGame(2, true); });
        var before = Running(gm);
        _host.Run(gm.OnPlayAgain);
        _host.Frames(1);

        Assert.False(before.IsAlive());
        Assert.Equal(2, Running(gm).levelIndex);
        // The level was started as a challenge, but a replay drops that mode, which also changes
        // the name of the event sent.
        Assert.False(gm.isChallenge);
        Assert.Equal(["Challage_Level level=3", "Choose_Level level=3"], _tracker.Events);
    }

    [Fact]
    public void Replacing_keeps_the_mode_and_sends_nothing_and_leaving_destroys_the_level()
    {
        var gm = Manager();
        var world = _host.World;
        _host.Run(() => gm.StartGame(1, false));
        // A first start replaces nothing and so asks for no tidying. Taking the request also
        // clears it, so each later check sees only what happened since the one before.
        Assert.False(world.TakeMemoryTidyRequest());
        _host.Run(() => gm.LoadLevelNew(4));
        _host.Frames(1);
        Assert.Equal((4, false), (Running(gm).levelIndex, gm.isChallenge));
        Assert.Single(_tracker.Events);
        Assert.True(world.TakeMemoryTidyRequest());     // the swap asks the host to tidy after its frame

        _host.Run(gm.DestroyLevelCurrent);
        Assert.True(gm.HasLevel);      // gone at the end of the frame
        _host.Frames(1);
        Assert.False(gm.HasLevel);
        Assert.True(world.TakeMemoryTidyRequest());
        _host.Run(() => { gm.DestroyLevelCurrent(); gm.Skip(); });   // nothing running: nothing happens
        Assert.False(world.TakeMemoryTidyRequest());
    }

    [Fact]
    public void Skip_wins_the_running_level()
    {
        var gm = Manager();
        _host.Run(() => gm.StartGame(0, true));
        _host.Run(gm.Skip);
        // The second skip hits a finished level and must not count another win.
        _host.Run(gm.Skip);
        Assert.Equal((1, 0, LevelState.Finished), (Running(gm).Wins, Running(gm).Fails, Running(gm).levelState));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    public void Starting_a_position_outside_the_play_order_goes_home_instead(int position)
    {
        var gm = Manager(levels: 6);
        _host.Run(() => gm.StartGame(position, false));
        Assert.False(gm.HasLevel);
        Assert.True(_screens!.Home.IsVisible());
        Assert.Empty(_tracker.Events);
        Assert.Contains(_host.World.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains($"position {position}"));
    }

    [Fact]
    public void A_launch_level_starts_that_authored_level_as_a_chosen_one_once_home_has_opened()
    {
        // The launch level must be set before the home screen opens, because that is when it is
        // used; afterwards it reads null, so it works once.
        _host.Run(() => _host.World.Statics<SessionLaunch>().Level = 5);
        var gm = Manager(levels: 6);
        _host.Run(() => _screens!.Home.SetInfo());   // what the registry does on the first frame
        _host.Frames(2);

        var level = Running(gm);
        Assert.Equal(4, level.levelId);
        // Number 5 means id 4, which the shuffle may put at position 4 or 5. The expected position
        // is therefore read from the level instead of being written out.
        Assert.Equal((level.levelIndex, false), (gm.CurrentLevel, gm.isChallenge));
        Assert.False(_screens!.Home.IsVisible());
        Assert.Equal([$"Choose_Level level={level.levelIndex + 1}"], _tracker.Events);
        Assert.Null(_host.World.Statics<SessionLaunch>().Level);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void A_launch_level_outside_the_catalogue_stays_home(int number)
    {
        _host.Run(() => _host.World.Statics<SessionLaunch>().Level = number);
        var gm = Manager(levels: 6);
        _host.Run(() => _screens!.Home.SetInfo());
        _host.Frames(1);
        _host.World.Log.Enabled = true;   // the registry switched logging off on its first frame
        _host.Frames(1);

        Assert.False(gm.HasLevel);
        Assert.True(_screens!.Home.IsVisible());
        Assert.Contains(_host.World.Log.Entries, e => e.Level == LogLevel.Error && e.Message == $"There is no level {number}: the catalogue holds 6 levels (1, 2, 3, 4, 5, 6).");
    }

    // ---- the player record ----

    private string SaveFile => Path.Combine(_dataDir, "PelzanorDatas", "dataplayer.fun");

    [Fact]
    public void A_first_start_makes_a_new_record_and_pause_and_quit_write_it()
    {
        var gm = Manager();
        Assert.Equal((0, 1, 1, 1, GameWorld.AppVersion), (gm.CurrentLevel, gm.userData.Music, gm.userData.Sound, gm.userData.Haptic, gm.userData.AppVersion));
        // Creating the record in memory writes nothing; the file first appears with the pause
        // below.
        Assert.False(File.Exists(SaveFile));

        _host.Run(() => { gm.CurrentLevel = 5; gm.isSound = false; });
        _host.World.SetPaused(true);
        Assert.Equal((5, 0), Read(r => (r.currentLevel, r.Sound)));
        _host.World.SetPaused(false);

        // This change comes after the pause has saved, so it can reach the file only through Quit.
        _host.Run(() => gm.isTapTic = false);
        _host.World.Quit();
        Assert.Equal(0, Read(r => r.Haptic));
    }

    /// <summary>
    /// Reads the record back from disk, not from the manager, so it shows what was really written.
    /// </summary>
    private T Read<T>(Func<UserData, T> field) => field(SaveSystemGame.LoadDataPlayer(_dataDir)!);

    [Fact]
    public void A_saved_record_is_taken_as_it_is_and_the_switches_read_exactly_1_as_on()
    {
        // The record must be on disk before the manager is created. Sound = 2 is there to show
        // that only 1 counts as on.
        SaveSystemGame.SaveData(new UserData { currentLevel = 9, Music = 1, Sound = 2, Haptic = 0, AppVersion = "0.9", nameMusic = "back1" }, _dataDir);
        var gm = Manager();

        Assert.Equal((9, "0.9", "back1"), (gm.CurrentLevel, gm.userData.AppVersion, gm.NameMusic));
        Assert.Equal((true, false, false), (gm.isMusic, gm.isSound, gm.isTapTic));
        _host.Run(() => gm.isSound = true);
        Assert.Equal(1, gm.userData.Sound);
    }

    [Fact]
    public void The_remote_interval_goes_into_the_config_and_the_ad_pacing()
    {
        var gm = Manager();
        Assert.Equal(45, gm.GameConfig.inter_interval);
        Assert.Equal(45f, _host.Run(() => Vamdra.Ads.AdManager.Instance!.adsConfig.inter_ads_interval_time));
    }

    // ---- the tap effect ----

    [Fact]
    public void Every_tap_plays_the_tap_effect_at_the_finger()
    {
        var gm = Manager();
        var burst = _host.Run(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var fx = new GameObject("TapFx");
            fx.Transform.SetParent(canvas.Transform, false);
            fx.AddComponent<UIRect>();
            var b = fx.AddComponent<UIParticleBurst>();
            b.StopAction = BurstStopAction.Deactivate;
            fx.SetActive(false);
            // The effect starts out inactive and deactivates itself when its burst ends, so each
            // tap has to activate it again as well as place and play it.
            gm.tapFx = fx;
            return b;
        });
        _host.Frames(1);

        _host.TapScreen(new Vector2(120, 300));
        Assert.True(burst.GameObject.ActiveSelf);
        Assert.True(burst.IsPlaying);
        Assert.Equal(new Vector2(120, 300), burst.GetComponent<UIRect>()!.ScreenPosition);

        _host.Seconds(2f);
        Assert.False(burst.IsPlaying);
        _host.TapScreen(new Vector2(40, 50));
        Assert.True(burst.IsPlaying);

        _host.Run(() => gm.GameObject.SetActive(false));
        // The burst from the previous tap must run out first, or the last check couldn't tell it
        // from a new one.
        _host.Seconds(2f);
        _host.TapScreen(new Vector2(40, 50));
        Assert.False(burst.IsPlaying);   // an inactive game manager no longer listens
    }
}
