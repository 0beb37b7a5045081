using Brevanto;
using Engine;

namespace Game.Tests.Session;

/// <summary>Screens that write down what the session asked of them, with the game time.</summary>
internal sealed class RecordingScreens : ISessionScreens
{
    private readonly World _world;
    public RecordingScreens(World world) => _world = world;

    public readonly List<(string Call, double At)> Calls = new();
    public float? LastTime;

    private void Note(string call) => Calls.Add((call, _world.Time.Time));

    public void ShowGamePlay() => Note(nameof(ShowGamePlay));
    public void DisplayTime(float time) => LastTime = time;
    public void CloseGamePlay() => Note(nameof(CloseGamePlay));
    public void OffWebCam() => Note(nameof(OffWebCam));
    public void ShowWin() => Note(nameof(ShowWin));
    public void ShowLose() => Note(nameof(ShowLose));

    public IEnumerable<string> Names => Calls.Select(c => c.Call);
    public double At(string call) => Calls.Single(c => c.Call == call).At;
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
