/*
 * Gives game code static tracking calls that need no reference to the manager object. Init builds
 * the tracker list from trackerTypes and stores it in the per-world State. Each Track method then
 * asks All for that list, passing whether the collection switch applies, and loops over the result
 * in list order. A null from All means the call is dropped, not kept for later.
 */
using Engine;
using Vamdra.Core.Runtime.Singleton;
using Vamdra.Sdk.Analytics;

namespace Vamdra.Tracking;

/// <summary>
/// The analytics façade: every call goes to each tracker in <see cref="trackers"/>, unless the
/// player's data collection is off. The revenue (parameter-list) form and screens are sent
/// whatever the switch says. The tracker list and the switch belong to the running game (one
/// set per world), not to the manager's object.
/// </summary>
[Singleton("TrackingManager", true)]
[ExecutionOrder(-5000)]
public sealed class TrackingManager : Singleton<TrackingManager>
{
    /// <summary>
    /// Held in the world's statics, so a new world begins with no tracker list, collection on and
    /// the early warning not yet given.
    /// </summary>
    private sealed class State
    {
        /// <summary>
        /// Null means Init has not run in this world. An empty list means it ran but made no
        /// tracker; events then go nowhere without a warning.
        /// </summary>
        public List<ITracker>? Trackers;
        public bool CanCollectUserData = true;
        public bool WarnedEarly;
    }

    /// <summary>
    /// Read once by Init, so later edits do not alter a list already built. Repeats are not
    /// filtered: two Firebase entries make two trackers, and each event is sent twice.
    /// </summary>
    public List<TrackerType> trackerTypes = new() { TrackerType.Firebase };

    private static State Shared => World.Current.Statics<State>();

    /// <summary>The trackers made by <see cref="Init"/>, in the order of <see cref="trackerTypes"/>; null before that.</summary>
    public static List<ITracker>? trackers => World.CurrentOrNull?.Statics<State>().Trackers;

    /// <summary>The player's data-collection switch (on unless <see cref="SetEnableUserDataCollected"/> turned it off).</summary>
    public static bool CanCollectUserData => World.CurrentOrNull?.Statics<State>().CanCollectUserData ?? true;

    public override void Init()
    {
        var types = trackerTypes ?? new List<TrackerType>();
        var list = new List<ITracker>(types.Count);
        // Replaces any earlier list, and is published while still empty: from here All stops
        // warning, and a tracker becomes reachable only once its own Init has returned.
        Shared.Trackers = list;
        foreach (var type in types)
        {
            // Other types are skipped, not treated as errors: { Firebase, Facebook } yields a list
            // of one.
            if (type != TrackerType.Firebase) continue;
            var tracker = new FirebaseTracker();
            tracker.Init();
            list.Add(tracker);
        }
    }

    /// <summary>The trackers to send to; null (with one warning per run) before the manager exists.</summary>
    private static List<ITracker>? All(bool requireCollection)
    {
        // Without a world there is no State to read, so the call is dropped with no warning.
        if (World.CurrentOrNull is null) return null;
        var state = Shared;
        if (state.Trackers is null)
        {
            // The flag lives in State, so a burst of early events logs one line per world. This
            // test comes before the switch, so an early event warns even when collection is off.
            if (!state.WarnedEarly)
            {
                state.WarnedEarly = true;
                Log.Warning("TrackingManager: an event was tracked before the tracking manager was created; events are dropped until it exists.");
            }
            return null;
        }
        // Callers passing false skip this test, which is how screens and parameter lists get
        // through while collection is off.
        if (requireCollection && !state.CanCollectUserData) return null;
        return state.Trackers;
    }

    public static void TrackScreen(string screen)
    {
        if (All(false) is { } list) foreach (var t in list) t.TrackScreen(screen);
    }

    public static void TrackEvent(string _eventName)
    {
        if (All(true) is { } list) foreach (var t in list) t.TrackEvent(_eventName);
    }

    public static void TrackEvent(string _eventName, string _paramName, string _paramValue)
    {
        if (All(true) is { } list) foreach (var t in list) t.TrackEvent(_eventName, _paramName, _paramValue);
    }

    public static void TrackEvent(string _eventName, string _paramName, int _paramValue)
    {
        if (All(true) is { } list) foreach (var t in list) t.TrackEvent(_eventName, _paramName, _paramValue);
    }

    public static void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, string _paramValue2)
    {
        if (All(true) is { } list) foreach (var t in list) t.TrackEvent(_eventName, _paramName1, _paramValue1, _paramName2, _paramValue2);
    }

    public static void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, int _paramValue2)
    {
        if (All(true) is { } list) foreach (var t in list) t.TrackEvent(_eventName, _paramName1, _paramValue1, _paramName2, _paramValue2);
    }

    public static void TrackEvent(string _eventName, string _paramName1, int _paramValue1, string _paramName2, int _paramValue2)
    {
        if (All(true) is { } list) foreach (var t in list) t.TrackEvent(_eventName, _paramName1, _paramValue1, _paramName2, _paramValue2);
    }

    /// <summary>
    /// A long argument also binds here, since C# converts long to float implicitly but not to int.
    /// Large values then lose precision: 16777217L arrives as 16777216.
    /// </summary>
    public static void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, float _paramValue2)
    {
        if (All(true) is { } list) foreach (var t in list) t.TrackEvent(_eventName, _paramName1, _paramValue1, _paramName2, _paramValue2);
    }

    public static void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, string _paramValue2, string _paramName3, string _paramValue3)
    {
        if (All(true) is { } list) foreach (var t in list) t.TrackEvent(_eventName, _paramName1, _paramValue1, _paramName2, _paramValue2, _paramName3, _paramValue3);
    }

    /// <summary>The parameter-list form (revenue events): sent whatever the collection switch says.</summary>
    public static void TrackEvent(string _eventName, IReadOnlyList<AnalyticsParameter> parameters)
    {
        if (All(false) is { } list) foreach (var t in list) t.TrackEvent(_eventName, parameters);
    }

    public static void TrackEvent(string _eventName, string _paramName1, string _paramValue1, string _paramName2, string _paramValue2, string _paramName3, int _paramValue3)
    {
        if (All(true) is { } list) foreach (var t in list) t.TrackEvent(_eventName, _paramName1, _paramValue1, _paramName2, _paramValue2, _paramName3, _paramValue3);
    }

    /// <summary>
    /// User properties obey the switch like ordinary events; one set while collection is off is not
    /// replayed when it is turned on again.
    /// </summary>
    public static void TrackUserProperty(string _propertyName, string _propertyValue)
    {
        if (All(true) is { } list) foreach (var t in list) t.TrackUserProperty(_propertyName, _propertyValue);
    }

    public static void TrackLevelStart(int level)
    {
        if (All(true) is { } list) foreach (var t in list) t.TrackLevelStart(level);
    }

    public static void TrackLevelCompleted(int level, int playTime)
    {
        if (All(true) is { } list) foreach (var t in list) t.TrackLevelCompleted(level, playTime);
    }

    public static void TrackLevelFail(int level, int playTime)
    {
        if (All(true) is { } list) foreach (var t in list) t.TrackLevelFail(level, playTime);
    }

    public static void SetEnableUserDataCollected(bool isEnabled)
    {
        // Stored in State first, so the choice counts even before a tracker list exists: All reads
        // it on each later call that requires collection. Trackers already made are told as well.
        var state = Shared;
        state.CanCollectUserData = isEnabled;
        if (state.Trackers is { } list) foreach (var t in list) t.SetCollectDataEnabled(isEnabled);
    }
}
