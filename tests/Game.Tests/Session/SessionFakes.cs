using Brevanto;
using Engine;
using Engine.UI;
using Vamdra.Ads;
using Vamdra.RemoteConfig;
using Vamdra.Sdk.Analytics;
using Vamdra.Tracking;

namespace Game.Tests.Session;

/// <summary>The screen registry with bare HUD, win and lose screens, as a level sees them.</summary>
internal sealed class ScreensFixture
{
    public required UIManager Manager;
    public required UIGamePlay Hud;
    public required Label Time;
    public required UIWin Win;
    public required UILose Lose;
    public required UIHome Home;

    /// <summary>Builds it in the current world; logging stays on (the registry switches it off on its first frame).</summary>
    public static ScreensFixture Build()
    {
        var root = new GameObject("UIManager");
        // Kept inactive until the panels are assigned at the end; activated earlier, the registry
        // would come up without its screens.
        root.SetActive(false);
        var manager = root.AddComponent<UIManager>();
        manager.isUseBackground = false;
        // Parents the screen to the root, so it stays inactive during the wiring and is destroyed
        // together with the registry.
        T Screen<T>(string name) where T : BaseUI, new()
        {
            var go = new GameObject(name);
            go.Transform.SetParent(root.Transform, false);
            go.AddComponent<UIRect>();
            // Showing takes no time, so the moments the tests measure come from the level's own
            // waits and not from an animation.
            go.AddComponent<UIPanel>().ShowDuration = 0f;
            return go.AddComponent<T>();
        }
        var hud = Screen<UIGamePlay>("InGame");
        var time = new GameObject("Time").AddComponent<Label>();
        time.Transform.SetParent(hud.Transform, false);
        hud.txtTime = time;
        var win = Screen<UIWin>("Win");
        var lose = Screen<UILose>("Lose");
        var home = Screen<UIHome>("Home");
        (manager.inGamePanel, manager.winPanel, manager.losePanel, manager.homePanel) = (hud, win, lose, home);
        root.SetActive(true);
        return new ScreensFixture { Manager = manager, Hud = hud, Time = time, Win = win, Lose = lose, Home = home };
    }
}

/// <summary>An analytics back-end that writes every call down as "event name=value ...".</summary>
internal sealed class RecordingTracker : ITracker
{
    public readonly List<string> Events = new();

    /// <summary>
    /// Joins the name and its pairs with single spaces: a failure of level 7 after 0 seconds
    /// becomes "fail_level level=7 play_time=0", the text the tests compare with.
    /// </summary>
    private void Add(string e, params (string Name, object Value)[] p)
        => Events.Add(string.Join(" ", p.Select(x => $"{x.Name}={x.Value}").Prepend(e)));

    /// <summary>
    /// Leaves no entry, as does SetCollectDataEnabled, so set-up calls do not disturb tests that
    /// expect an empty list.
    /// </summary>
    public void Init() { }
    public void TrackScreen(string screen) => Add("screen", ("name", screen));
    public void TrackEvent(string e) => Add(e);
    public void TrackEvent(string e, string n, string v) => Add(e, (n, v));
    public void TrackEvent(string e, string n, int v) => Add(e, (n, v));
    public void TrackEvent(string e, string n1, string v1, string n2, string v2) => Add(e, (n1, v1), (n2, v2));
    public void TrackEvent(string e, string n1, string v1, string n2, int v2) => Add(e, (n1, v1), (n2, v2));
    public void TrackEvent(string e, string n1, int v1, string n2, int v2) => Add(e, (n1, v1), (n2, v2));
    public void TrackEvent(string e, string n1, string v1, string n2, float v2) => Add(e, (n1, v1), (n2, v2));
    public void TrackEvent(string e, string n1, string v1, string n2, string v2, string n3, string v3) => Add(e, (n1, v1), (n2, v2), (n3, v3));
    /// <summary>
    /// Only the name is recorded here; the parameters do not appear in the entry.
    /// </summary>
    public void TrackEvent(string e, IReadOnlyList<AnalyticsParameter> parameters) => Add(e);
    public void TrackEvent(string e, string n1, string v1, string n2, string v2, string n3, int v3) => Add(e, (n1, v1), (n2, v2), (n3, v3));
    public void TrackUserProperty(string name, string value) => Add("property", (name, value));
    public void SetCollectDataEnabled(bool isEnabled) { }
    public void TrackLevelStart(int level) => Add("level_start", ("level", level));
    public void TrackLevelCompleted(int level, int playTime) => Add("level_complete", ("level", level), ("play_time", playTime));
    public void TrackLevelFail(int level, int playTime) => Add("fail_level", ("level", level), ("play_time", playTime));
}

/// <summary>The tracking, remote-configuration and ad managers with nothing behind them but a recording tracker.</summary>
internal static class ServicesFixture
{
    /// <summary>Builds them in the current world; <paramref name="interval"/> is the remote "Interval".</summary>
    public static RecordingTracker Build(int interval = 30)
    {
        var tracking = new GameObject("TrackingManager");
        tracking.SetActive(false);
        // An empty list of types keeps the manager from bringing in trackers of its own when it is
        // activated.
        tracking.AddComponent<TrackingManager>().trackerTypes = new();
        tracking.SetActive(true);
        var tracker = new RecordingTracker();
        // Comes after the activation because the static list has to exist before the recorder can
        // join it.
        TrackingManager.trackers!.Add(tracker);

        var remote = new GameObject("RemoteConfigManager");
        remote.SetActive(false);
        // The entry's default is text even for an INT, hence ToString. With no remote source
        // behind the manager, this default is the value the game gets.
        remote.AddComponent<RemoteConfigManager>().remoteConfigData.RemoteConfigList =
            [new RemoteConfigEntry { key = "Interval", type = RemoteConfigType.INT, defaultValue = interval.ToString() }];
        remote.SetActive(true);

        var ads = new GameObject("AdManager");
        ads.SetActive(false);
        // Switched off before the activation, so the ad manager does not initialise itself on
        // start.
        ads.AddComponent<AdManager>().isStartInit = false;
        ads.SetActive(true);
        return tracker;
    }
}

/// <summary>A level that can win inside its start, and counts its per-frame hook with the state it saw.</summary>
public sealed class ProbeLevel : LevelManager
{
    public bool winOnStart;
    [NonSerialized] public readonly List<LevelState> Updates = new();
    [NonSerialized] public int Wins, Fails;

    public override void OnStartLevel()
    {
        base.OnStartLevel();
        // The base start has to run first, so that the win meets a level that is already under
        // way.
        if (winOnStart) OnFinishLevel(true);
    }

    /// <summary>
    /// Counted before the base reaction, so a finish set off from inside that reaction already
    /// finds the count raised.
    /// </summary>
    public override void OnWinLevel() { Wins++; base.OnWinLevel(); }
    public override void OnFailLevel() { Fails++; base.OnFailLevel(); }
    /// <summary>
    /// Stores the state at the time of the call, which lets a test see that the hook of the
    /// time-out frame ran after the finish.
    /// </summary>
    protected override void OnUpdate() => Updates.Add(levelState);
}
