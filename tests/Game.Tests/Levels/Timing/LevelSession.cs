using System.Numerics;
using Brevanto;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Game.Tests.Session;

namespace Game.Tests.Levels.Timing;

/// <summary>
/// The game scene of a headless game world with one authored level started through the game
/// manager as a chosen level, the way the level list starts it. Logging is kept on so that the
/// level's own lines can be counted; analytics go to a recording tracker.
/// </summary>
internal sealed class LevelSession : IDisposable
{
    /// <summary>
    /// The test classes that play whole game scenes run one after another: each scene is heavy, and
    /// many at once starve the thread pool that other tests' background work needs.
    /// </summary>
    public const string Collection = "Timing level sessions";

    private readonly string _dataDir;

    public HeadlessHost Host { get; }
    public RecordingTracker Tracker { get; }
    public GameManager Manager { get; }
    public LevelManager Level { get; }

    private LevelSession(int number, int seed)
    {
        _dataDir = Directory.CreateTempSubdirectory("brevanto-level-").FullName;
        var world = GameWorld.Create(new GameOptions { DataDir = _dataDir, Seed = seed, Environment = new Dictionary<string, string>() });
        Host = new HeadlessHost(world);
        Tracker = Host.Run(() => ServicesFixture.Build());
        world.Statics<SessionLaunch>().Level = number;   // what --level N asks for
        Host.Run(() => world.Scenes.LoadImmediately(GameScenes.Game));
        Host.Frames(1);
        world.Log.Enabled = true;   // the screen registry switched it off; the level starts on the next frame
        Manager = Host.Run(() => GameManager.Instance ?? throw new InvalidOperationException("The game scene has no game manager."));
        Host.Frames(1);
        Level = Manager.levelManager ?? throw new InvalidOperationException($"Level {number} did not start.");
        Host.Seconds(0.3f);   // the home screen fades out
    }

    public static LevelSession Play(int number, int seed = 1) => new(number, seed);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>The transform at a path below the level's root ("Bar/Marker").</summary>
    public Transform Find(string path) => Host.Run(() => Level.Transform.Find(path) ?? throw new InvalidOperationException($"The level has no {path}."));

    public T Component<T>(string path) where T : class => Host.Run(() => Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"{path} has no {typeof(T).Name}."));

    public Vector3 Position(string path) => Host.Run(() => Find(path).Position);

    /// <summary>A tap in the middle of the play area, away from every button.</summary>
    public void Tap() => Host.Tap(new Vector3(0f, -1f, 0f));

    /// <summary>Frames until the condition holds; false if it did not within the time.</summary>
    public bool Until(Func<bool> condition, float maxSeconds) => Host.RunUntil(condition, maxSeconds);

    public int Logged(string message) => Host.World.Log.Entries.Count(e => e.Message == message);

    public bool WinShown => Host.Run(() => UIManager.Instance?.winPanel?.IsVisible() ?? false);
    public bool LoseShown => Host.Run(() => UIManager.Instance?.losePanel?.IsVisible() ?? false);

    public IEnumerable<string> Failures => Tracker.Events.Where(e => e.StartsWith("fail_level ", StringComparison.Ordinal));
}
