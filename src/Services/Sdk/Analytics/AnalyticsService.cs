using Engine;

namespace Vamdra.Sdk.Analytics;

/// <summary>
/// The analytics service of the desktop build: every logged event, with its typed parameters, the
/// time and this run's session id, goes to a SQLite store in the player's data folder
/// (<see cref="AnalyticsStoreOptions.FileName"/>). Logging only queues the event; the store writes
/// in batches on its own thread.
/// </summary>
/// <remarks>Settings: analytics.max_events (the store's size cap), analytics.batch_size.</remarks>
public sealed class AnalyticsService : WorldModule
{
    /// <summary>Name of the standard screen-view event.</summary>
    public const string EventScreenView = "screen_view";

    /// <summary>Name of the standard screen-name parameter.</summary>
    public const string ParameterScreenName = "screen_name";

    private static readonly AnalyticsParameter[] NoParameters = [];

    private AnalyticsStore? _store;
    private Action? _flushOnQuit;

    /// <summary>This run's session id (one per world).</summary>
    public string SessionId { get; } = Guid.NewGuid().ToString("N");

    /// <summary>The store; it opens on first use.</summary>
    public AnalyticsStore Store => _store ??= CreateStore();

    /// <summary>Raised on the calling thread for every logged event (after it was queued).</summary>
    public event Action<AnalyticsEvent>? EventLogged;

    protected override void OnAttach(World world)
    {
        _flushOnQuit = () => _store?.Flush(TimeSpan.FromSeconds(3));
        world.Quitting += _flushOnQuit;
    }

    protected override void Detach()
    {
        if (_flushOnQuit is not null) World.Quitting -= _flushOnQuit;
        _store?.Dispose();
    }

    private AnalyticsStore CreateStore()
    {
        var settings = World.Settings;
        var options = new AnalyticsStoreOptions
        {
            DatabasePath = Path.Combine(World.Paths.PersistentDataPath, AnalyticsStoreOptions.FileName),
            MaxEvents = Math.Max(1, settings.GetInt("analytics.max_events", 100_000)),
            BatchSize = Math.Max(1, settings.GetInt("analytics.batch_size", 512)),
        };
        return new AnalyticsStore(options, World.Log);
    }

    // the longest a recorded or replayed run waits for the store to open
    private static readonly TimeSpan FrameExactOpenWait = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Checks that events can be recorded: available once the store opened, otherwise an
    /// unavailable status. The answer never comes inside the call, however fast the store opened:
    /// an awaiting caller on the main thread continues in a later turn of the frame loop.
    /// </summary>
    public async Task<DependencyStatus> CheckDependenciesAsync()
    {
        var store = Store;
        bool exact = World.FrameExact;
        // an already opened store would otherwise answer at once, and whether events tracked right
        // after the check started are kept would hang on the disk's speed
        await Task.Yield();
        // a recorded or replayed run waits for the store here, so the answer comes on the same frame
        if (exact) store.Opened.Wait(FrameExactOpenWait);
        bool ok = await store.Opened.ConfigureAwait(false);
        return ok ? DependencyStatus.Available : DependencyStatus.UnavailableOther;
    }

    public void LogEvent(string name) => Log(name, NoParameters);

    public void LogEvent(string name, string parameterName, string parameterValue)
        => Log(name, [new AnalyticsParameter(parameterName, parameterValue)]);

    public void LogEvent(string name, string parameterName, long parameterValue)
        => Log(name, [new AnalyticsParameter(parameterName, parameterValue)]);

    public void LogEvent(string name, string parameterName, double parameterValue)
        => Log(name, [new AnalyticsParameter(parameterName, parameterValue)]);

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
        => Log(name, parameters is null ? NoParameters : (AnalyticsParameter[])parameters.Clone());

    public void LogEvent(string name, IEnumerable<AnalyticsParameter> parameters)
        => Log(name, parameters is null ? NoParameters : parameters.ToArray());

    public void SetUserProperty(string name, string value)
    {
        if (string.IsNullOrEmpty(name))
        {
            World.Log.Warning("Analytics: a user property needs a name; ignored.");
            return;
        }
        Store.EnqueueUserProperty(name, value ?? "", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
    }

    /// <summary>Waits until what was logged so far is in the database. False on time-out.</summary>
    public bool Flush(TimeSpan timeout) => Store.Flush(timeout);

    private void Log(string name, AnalyticsParameter[] parameters)
    {
        if (string.IsNullOrEmpty(name))
        {
            World.Log.Warning("Analytics: an event needs a name; ignored.");
            return;
        }
        var e = new AnalyticsEvent(name, parameters, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), SessionId);
        Store.Enqueue(e);
        EventLogged?.Invoke(e);
    }
}
