/*
 * Sends screens, events, user properties and level results to AnalyticsService. Init fetches the
 * service and starts an asynchronous dependency check without waiting for it; a result of
 * Available sets isAvailable, and from then on Ready hands out the service. The sending methods
 * all go through Ready, so a call made too early, or after a failed check, does nothing and is not
 * queued for later. The overloads differ in how they pack values: integers travel as long and
 * floats as double.
 */
using Engine;
using Engine.Tasks;
using Vamdra.Sdk;
using Vamdra.Sdk.Analytics;

namespace Vamdra.Tracking;

/// <summary>
/// The tracker over the analytics service. It sends nothing until the service's dependency check
/// has reported it available; events tracked before that are dropped.
/// </summary>
public sealed class FirebaseTracker : ITracker
{
    public bool canCollectData = true;
    public bool isAvailable;

    private AnalyticsService? _service;

    public void Init()
    {
        // Stored before the check starts, so _service is already set whenever isAvailable turns
        // true, even if the check completes at once.
        _service = World.Current.Module<AnalyticsService>();
        CheckDependencies(_service).Forget();
    }

    private async Task CheckDependencies(AnalyticsService service)
    {
        DependencyStatus status;
        // A failed check becomes UnavailableOther and leaves by the same early return as a
        // negative answer. Cancellation is not caught: it ends the method here, with isAvailable
        // still false and no status logged.
        try { status = await service.CheckDependenciesAsync(); }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Warning($"Analytics dependency check failed: {e.Message}");
            status = DependencyStatus.UnavailableOther;
        }
        // continues on the main thread: the awaiting code runs inside the world's frame loop
        if (status != DependencyStatus.Available)
        {
            Log.Info($"Could not resolve all analytics dependencies: {status}");
            return;
        }
        Log.Info("Analytics service initialised.");
        isAvailable = true;
    }

    /// <summary>
    /// While this is null, the ?. in the callers skips the whole call including its arguments, so
    /// no AnalyticsParameter or level text is built for a dropped event.
    /// </summary>
    private AnalyticsService? Ready => isAvailable ? _service : null;

    public void TrackScreen(string screen)
        => Ready?.LogEvent(AnalyticsService.EventScreenView, AnalyticsService.ParameterScreenName, screen);

    public void TrackEvent(string _eventName) => Ready?.LogEvent(_eventName);

    public void TrackEvent(string _eventName, string _paramName, string _paramValue)
        => Ready?.LogEvent(_eventName, _paramName, _paramValue);

    public void TrackEvent(string _eventName, string _paramName, int _paramValue)
        => Ready?.LogEvent(_eventName, _paramName, (long)_paramValue);

    public void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, string _paramValue2)
        => Ready?.LogEvent(_eventName, new AnalyticsParameter(_paramName1, _paramValue1), new AnalyticsParameter(_paramName2, _paramValue2));

    public void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, int _paramValue2)
        => Ready?.LogEvent(_eventName, new AnalyticsParameter(_paramName1, _paramValue1), new AnalyticsParameter(_paramName2, (long)_paramValue2));

    public void TrackEvent(string _eventName, string _paramName1, int _paramValue1, string _paramName2, int _paramValue2)
        => Ready?.LogEvent(_eventName, new AnalyticsParameter(_paramName1, (long)_paramValue1), new AnalyticsParameter(_paramName2, (long)_paramValue2));

    /// <summary>
    /// Widening to double keeps the float's exact value, not its short decimal form: 0.1f goes out
    /// as about 0.100000001490116.
    /// </summary>
    public void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, float _paramValue2)
        => Ready?.LogEvent(_eventName, new AnalyticsParameter(_paramName1, _paramValue1), new AnalyticsParameter(_paramName2, (double)_paramValue2));

    public void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, string _paramValue2, string _paramName3, string _paramValue3)
        => Ready?.LogEvent(_eventName, new AnalyticsParameter(_paramName1, _paramValue1), new AnalyticsParameter(_paramName2, _paramValue2),
            new AnalyticsParameter(_paramName3, _paramValue3));

    public void TrackEvent(string _eventName, IReadOnlyList<AnalyticsParameter> parameters)
        => Ready?.LogEvent(_eventName, parameters);

    public void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, string _paramValue2, string _paramName3, int _paramValue3)
        => Ready?.LogEvent(_eventName, new AnalyticsParameter(_paramName1, _paramValue1), new AnalyticsParameter(_paramName2, _paramValue2),
            new AnalyticsParameter(_paramName3, (long)_paramValue3));

    public void TrackUserProperty(string _propertyName, string _propertyValue) => Ready?.SetUserProperty(_propertyName, _propertyValue);

    public void SetCollectDataEnabled(bool isEnabled) => canCollectData = isEnabled;

    public void TrackLevelStart(int level) => Ready?.LogEvent("play_level", "level", level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void TrackLevelCompleted(int level, int playTime) => Ready?.LogEvent("finish_level", LevelParameters(level, playTime));

    public void TrackLevelFail(int level, int playTime) => Ready?.LogEvent("fail_level", LevelParameters(level, playTime));

    /// <summary>
    /// Shared by the completed and failed events so both carry the same keys and types. The level
    /// is text, formatted with the invariant culture so the player's locale cannot change it, while
    /// the time stays numeric: level 7 with playTime 95 gives "level" = "7" and "play_time" = 95.
    /// </summary>
    private static AnalyticsParameter[] LevelParameters(int level, int playTime)
        => [new AnalyticsParameter("level", level.ToString(System.Globalization.CultureInfo.InvariantCulture)), new AnalyticsParameter("play_time", (long)playTime)];
}
