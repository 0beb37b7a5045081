using Brevanto;
using Engine;
using Engine.Hosting;
using Engine.Replays;
using Game.Tests.Levels;

namespace Game.Tests.Replays;

/// <summary>
/// A level opened the way --level N opens it, on the headless host, with the run recorded to a
/// file from its first frame; everything after the start happens through fingers and keys, so the
/// recording holds all of it. <see cref="Quit"/> ends the run as closing the window does.
/// </summary>
internal sealed class RecordedLevelRun : LevelPlay, IDisposable
{
    public static readonly IReadOnlyDictionary<string, string> NoEnvironment = new Dictionary<string, string>();

    private readonly ReplayRecorder _recorder;

    public RecordedLevelRun(int level, string dataDir, string replayPath, int seed = 7) : base(level)
    {
        var world = GameWorld.Create(new GameOptions { DataDir = dataDir, Seed = seed, Level = level, Mute = true, Environment = NoEnvironment });
        world.Screen.SetSize(540, 960);
        Host = new HeadlessHost(world);
        _recorder = GameReplay.Record(world, GameReplay.OpenRecording(replayPath), level);
        GameWorld.Start(world);
        Assert.True(Host.RunUntil(() => GameManager.Instance?.levelManager is { } l && l.IsAlive(), 10f), $"level {level} never started");
        Level = Run(() => GameManager.Instance!.levelManager!);
        Assert.True(UntilUncovered(2f), "the interface still covers the level");
        World.Log.Enabled = true;
    }

    public HeadlessHost Host { get; }
    public override World World => Host.World;
    public override T Run<T>(Func<T> f) => Host.Run(f);
    public override void Frames(int count) => Host.Frames(count);

    public bool WinShown => Run(() => UIManager.Instance!.winPanel!.IsVisible());

    /// <summary>The app's quit: the save is written and the recording closed with its end line.</summary>
    public void Quit() => World.Quit();

    public void Dispose()
    {
        _recorder.Dispose();
        Host.Dispose();
    }
}
