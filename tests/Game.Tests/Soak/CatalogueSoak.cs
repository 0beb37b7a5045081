using Brevanto;
using Engine;
using Engine.UI;
using Game.Tests.Levels;
using Game.Tests.Screens;
using Vamdra.Sdk.HouseAds;

namespace Game.Tests.Soak;

/// <summary>One place in the soak: when it was taken and what the live heap held after a full collection.</summary>
public readonly record struct HeapSample(double GameMinutes, long LiveBytes, int Levels);

/// <summary>
/// A long session of the whole game on the headless host: bots play the catalogue level after
/// level, by turns winning, making a wrong move and letting the clock run out, and leave each
/// result through its screen (home, no thanks, or keep going through a rewarded advertisement),
/// closing the house advertisements the pacing shows. The live heap is sampled every so many
/// minutes of game time.
/// </summary>
internal sealed class CatalogueSoak : IDisposable
{
    private static readonly Dictionary<string, string> QuickAds = new()
    {
        ["house_ads.interstitial_load_delay"] = "0.5",
        ["house_ads.rewarded_load_delay"] = "0.5",
        ["house_ads.fill"] = "1",
    };

    private readonly GameRun _run;
    private readonly IReadOnlyList<int> _levels;
    private int _played;

    /// <summary>What the soak is doing, one line a step, for a failing run's output.</summary>
    public Action<string>? Trace { get; set; }

    public CatalogueSoak(int seed = 11)
    {
        _run = new GameRun(seed, settings: QuickAds, levels: null, fakeAds: false).ToHome();
        _levels = _run.Run(() => LevelCatalogue.LevelNumbers(_run.World))!.Order().ToList();
    }

    public World World => _run.World;

    public int CatalogueSize => _levels.Count;

    /// <summary>Every error line the game logged.</summary>
    public List<string> Errors { get; } = new();

    public int Wins { get; private set; }
    public int Losses { get; private set; }
    public int TimeOuts { get; private set; }
    public int Continues { get; private set; }
    public int AdsClosed { get; private set; }

    public double GameMinutes => _run.Run(() => _run.World.Time.UnscaledTime) / 60.0;

    /// <summary>Plays until <paramref name="minutes"/> of game time have gone by, sampling the heap every <paramref name="every"/> minutes (and at the start).</summary>
    public List<HeapSample> Play(double minutes, double every, Action<HeapSample>? sampled = null)
    {
        var samples = new List<HeapSample>();
        double next = 0;
        while (true)
        {
            double now = GameMinutes;
            if (now >= next)
            {
                // what the test harness itself keeps (log lines, recorded events) is set aside, so the heap is the game's
                TakeErrors();
                _run.World.Log.ClearEntries();
                _run.Events.Clear();
                var sample = new HeapSample(now, LiveHeap(), _played);
                samples.Add(sample);
                sampled?.Invoke(sample);
                next += every;
            }
            if (now >= minutes)
            {
                TakeErrors();
                return samples;
            }
            PlayOne();
        }
    }

    private void TakeErrors()
    {
        foreach (var e in _run.World.Log.Entries) if (e.Level == LogLevel.Error) Errors.Add(e.Message);
    }

    private void PlayOne()
    {
        int number = _levels[_played % _levels.Count];
        int turn = _played / _levels.Count + _played;
        _played++;

        CloseAds();
        Trace?.Invoke($"{GameMinutes:0.00} min: level {number}, {(turn % 3) switch { 0 => "win", 1 => "wrong move", _ => "time-out" }}");
        var play = new SoakLevel(_run, number);
        var bot = LevelBots.For(number);
        LevelBots.PlayOut(bot, play, turn);
        bool won = WaitForResult();
        if (won)
        {
            Wins++;
            TapWhenReady("UI/Win/Card/BtnHome");
            return;
        }
        if (turn % 3 == 2 && bot.ClockCanRunOut) TimeOuts++;
        else Losses++;

        // every fourth loss goes on through a rewarded advertisement and is then won
        if (Losses % 4 == 1 && turn % 3 == 1)
        {
            TapWhenReady("UI/Lose/Card/BtnKeepGoing");
            WatchRewarded();
            var again = new SoakLevel(_run, number);
            if (again.Playing)
            {
                Continues++;
                bot.Win(again);
                if (WaitForResult()) { Wins++; TapWhenReady("UI/Win/Card/BtnHome"); }
                else TapWhenReady("UI/Lose/Card/BtnNoThank");
            }
            return;
        }
        TapWhenReady("UI/Lose/Card/BtnNoThank");
    }

    // true for a win; the result screen is open and tappable when this returns
    private bool WaitForResult()
    {
        bool open = _run.Host.RunUntil(() => Shown(u => u.winPanel) || Shown(u => u.losePanel), 10f);
        LevelPlay.Require(open, $"level {_levels[(_played - 1) % _levels.Count]}: no result screen opened");
        _run.Host.Seconds(0.6f); // the screen's show animation
        return Shown(u => u.winPanel);
    }

    // result screens bring their buttons in one after another: tap as soon as a player could
    private void TapWhenReady(string path)
    {
        bool ready = _run.Host.RunUntil(() => _run.WhyNotTappable(path) is null, 10f);
        LevelPlay.Require(ready, _run.WhyNotTappable(path) ?? path);
        _run.Tap(path);
    }

    private bool Shown(Func<UIManager, BaseUI?> screen) => _run.Run(() => screen(UIManager.Instance!)?.IsVisible() == true);

    private bool AdShowing => _run.Run(() => _run.World.Module<HouseAdsSdk>().IsShowingFullScreenAd);

    // an interstitial paced after a screen's button: waits out its countdown and closes it
    private void CloseAds()
    {
        _run.Host.Seconds(0.5f);
        for (int tries = 0; AdShowing && tries < 120; tries++)
        {
            if (_run.Run(() => UiDriver.TryClick(_run.World, "HouseAdClose")) is null) { AdsClosed++; _run.Host.Seconds(0.5f); }
            else _run.Host.Seconds(0.25f);
        }
        LevelPlay.Require(!AdShowing, "an advertisement could not be closed");
        // back on the home or list screen, or on the level the advertisement's own button opened
        if (_run.Level is not null) _run.Run(() => GameManager.Instance!.DestroyLevelCurrent());
    }

    private void WatchRewarded()
    {
        _run.Host.RunUntil(() => AdShowing, 10f);
        // a rewarded ad grants its reward when its countdown runs out; closing it then goes back to the level
        for (int tries = 0; AdShowing && tries < 240; tries++)
        {
            _run.Host.Seconds(0.5f);
            if (!_run.Run(() => UiDriver.Text(_run.World, "HouseAdReward")).StartsWith("Reward earned", StringComparison.Ordinal)) continue;
            if (_run.Run(() => UiDriver.TryClick(_run.World, "HouseAdClose")) is null) AdsClosed++;
        }
        _run.Host.Seconds(1f);
    }

    /// <summary>The managed heap's live bytes after full, compacting collections.</summary>
    public static long LiveHeap()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    public void Dispose() => _run.Dispose();

    /// <summary>The level the game manager runs now, as the bots see it.</summary>
    private sealed class SoakLevel : LevelPlay
    {
        private readonly GameRun _run;

        public SoakLevel(GameRun run, int number) : base(number)
        {
            _run = run;
            var running = run.Level;
            if (running is null || running.levelId + 1 != number)
            {
                // as the level list or an advertisement's Play would: the screens over it go first
                Require(run.Run(() => GameManager.Instance!.OpenChosenLevel(number)), $"level {number} did not start");
                Require(UntilUncovered(3f), $"the interface still covers level {number}");
            }
            Level = run.Level ?? throw new InvalidOperationException($"level {number} is not running");
        }

        public override World World => _run.World;
        public override T Run<T>(Func<T> f) => _run.Run(f);
        public override void Frames(int count) => _run.Host.Frames(count);
    }
}
