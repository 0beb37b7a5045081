using Brevanto;
using Engine;
using Engine.Hosting;
using Game.Tests.Session;

namespace Game.Tests.Levels.Timing;

/// <summary>
/// The game scene of a headless game world, opened on one authored level the way --level N opens
/// it (straight into the game scene, without the loading bar). Logging is kept on so that the
/// level's own lines can be counted; analytics go to a recording tracker.
/// </summary>
internal sealed class LevelSession : LevelPlay, IDisposable
{
    /// <summary>
    /// The test classes that play whole game scenes here run one after another: each scene is heavy,
    /// and many at once starve the thread pool that other tests' background work needs.
    /// </summary>
    public const string Collection = "Timing level sessions";

    private readonly string _dataDir;

    public HeadlessHost Host { get; }
    public RecordingTracker Tracker { get; }

    private LevelSession(int number, int seed) : base(number)
    {
        _dataDir = Directory.CreateTempSubdirectory("brevanto-level-").FullName;
        var world = GameWorld.Create(new GameOptions { DataDir = _dataDir, Seed = seed, Environment = new Dictionary<string, string>() });
        Host = new HeadlessHost(world);
        Tracker = Host.Run(() => ServicesFixture.Build());
        world.Statics<SessionLaunch>().Level = number;   // what --level N asks for
        Host.Run(() => world.Scenes.LoadImmediately(GameScenes.Game));
        Host.Frames(1);
        world.Log.Enabled = true;   // the screen registry switched it off; the level starts on the next frame
        var manager = Host.Run(() => GameManager.Instance ?? throw new InvalidOperationException("The game scene has no game manager."));
        Host.Frames(1);
        Level = manager.levelManager ?? throw new InvalidOperationException($"Level {number} did not start.");
        Host.Seconds(0.3f);   // the home screen fades out
    }

    public static LevelSession Play(int number, int seed = 1) => new(number, seed);

    public override World World => Host.World;
    public override T Run<T>(Func<T> f) => Host.Run(f);
    public override void Frames(int count) => Host.Frames(count);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    public T Component<T>(string path) where T : class => Run(() => Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"{path} has no {typeof(T).Name}."));

    /// <summary>A tap in the middle of the play area, away from every button.</summary>
    public void Tap() => Tap(TimingBots.TapPoint);

    public int Logged(string message) => World.Log.Entries.Count(e => e.Message == message);

    public IEnumerable<string> Failures => Tracker.Events.Where(e => e.StartsWith("fail_level ", StringComparison.Ordinal));
}
