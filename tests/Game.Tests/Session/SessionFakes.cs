using Brevanto;
using Engine;
using Engine.UI;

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
        root.SetActive(false);
        var manager = root.AddComponent<UIManager>();
        manager.isUseBackground = false;
        T Screen<T>(string name) where T : BaseUI, new()
        {
            var go = new GameObject(name);
            go.Transform.SetParent(root.Transform, false);
            go.AddComponent<UIRect>();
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

/// <summary>Services that write down every event and answer remote look-ups from a table.</summary>
internal sealed class RecordingServices : ISessionServices
{
    public readonly List<string> Events = new();
    public readonly Dictionary<string, int> Remote = new();
    public float? InterstitialInterval;

    public void TrackEvent(string eventName, string paramName, int paramValue) => Events.Add($"{eventName} {paramName}={paramValue}");
    public void TrackLevelFail(int level, int playTime) => Events.Add($"fail_level level={level} play_time={playTime}");
    public int GetInt(string key) => Remote.GetValueOrDefault(key);
    public void SetInterstitialInterval(float seconds) => InterstitialInterval = seconds;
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
        if (winOnStart) OnFinishLevel(true);
    }

    public override void OnWinLevel() { Wins++; base.OnWinLevel(); }
    public override void OnFailLevel() { Fails++; base.OnFailLevel(); }
    protected override void OnUpdate() => Updates.Add(levelState);
}
