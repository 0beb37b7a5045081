using Brevanto;
using Engine;
using Engine.Hosting;
using Vamdra.Sdk.Analytics;

namespace Services.Tests;

/// <summary>
/// A game world for service tests: the game's content and settings (with overrides), a data
/// folder of its own in the temp folder, and every analytics event the world logs.
/// </summary>
public sealed class ServiceWorld : IDisposable
{
    public ServiceWorld(IReadOnlyDictionary<string, string>? settings = null, string? contentRoot = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "brevanto-services-" + Guid.NewGuid().ToString("N"));
        World = GameWorld.Create(new GameOptions
        {
            DataDir = DataDir,
            ContentRoot = contentRoot,
            Seed = 7,
            Environment = new Dictionary<string, string>(),
            Settings = settings,
        });
        Host = new HeadlessHost(World);
        Host.Run(() => World.Module<AnalyticsService>().EventLogged += e => { lock (Events) Events.Add(e); });
    }

    public string DataDir { get; }
    public World World { get; }
    public HeadlessHost Host { get; }

    /// <summary>Every event logged to the analytics service, in order.</summary>
    public List<AnalyticsEvent> Events { get; } = new();

    public IEnumerable<string> EventNames => Events.Select(e => e.Name);

    public int Count(string eventName) => Events.Count(e => e.Name == eventName);

    public void Run(Action action) => Host.Run(action);
    public T Run<T>(Func<T> func) => Host.Run(func);

    /// <summary>
    /// Steps frames until the condition holds, for work that finishes on other threads (the store,
    /// the network); the limit is real time and only guards against a hang.
    /// </summary>
    public bool PumpUntil(Func<bool> condition, double limitSeconds = 20)
        => Host.RunUntilWallClock(condition, maxWallSeconds: limitSeconds);

    /// <summary>Creates a T from a template configured first, so its creation hook sees the configured fields.</summary>
    public T Spawn<T>(Action<T>? configure = null, string? name = null) where T : Component, new()
    {
        return Host.Run(() =>
        {
            var template = GameObject.CreateTemplate(name ?? typeof(T).Name);
            var component = template.AddComponent<T>();
            configure?.Invoke(component);
            return EngineObject.Instantiate(template).GetComponent<T>()!;
        });
    }

    public IEnumerable<string> Log(LogLevel level) => World.Log.Entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Logged(string message) => World.Log.Entries.Any(e => e.Message == message);

    public void Dispose()
    {
        Host.Dispose();
        for (int i = 0; i < 5; i++)
        {
            try
            {
                if (Directory.Exists(DataDir)) Directory.Delete(DataDir, recursive: true);
                return;
            }
            catch (IOException) { Thread.Sleep(50); }
            catch (UnauthorizedAccessException) { Thread.Sleep(50); }
        }
    }
}

/// <summary>A wall clock the test moves by hand.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; private set; } = start;

    public ManualClock() : this(new DateTimeOffset(2025, 3, 1, 12, 0, 0, TimeSpan.Zero)) { }

    public override DateTimeOffset GetUtcNow() => Now;
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void Advance(double seconds) => Now = Now.AddSeconds(seconds);
}
