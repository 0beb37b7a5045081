/*
 * Drives the static TrackingManager inside a ServiceWorld and checks which events come out, with
 * which names, parameter types and order. WithTracking spawns the manager with chosen tracker
 * types and pumps the world until its Firebase trackers are available, because events sent earlier
 * are lost. Calls that touch the manager go through w.Run, and the results are read from w.Events,
 * the log or the stored rows. The test of early events builds its world by hand, as it needs the
 * time before that check has passed.
 */
using Engine;
using Vamdra.Sdk.Analytics;
using Vamdra.Tracking;

namespace Services.Tests.Tracking;

public class TrackingManagerTests
{
    private static ServiceWorld WithTracking(params TrackerType[] types)
    {
        var w = new ServiceWorld();
        w.Spawn<TrackingManager>(t => t.trackerTypes = types.ToList());
        // The condition is also met when the list holds no Firebase tracker, since All is true for
        // an empty sequence.
        Assert.True(w.PumpUntil(() => TrackingManager.trackers!.OfType<FirebaseTracker>().All(t => t.isAvailable)));
        return w;
    }

    [Fact]
    public void A_level_failure_is_stored_with_the_level_as_text_and_the_play_time_as_an_integer()
    {
        using var w = WithTracking(TrackerType.Firebase);
        w.Run(() => TrackingManager.TrackLevelFail(5, 0));
        Assert.True(w.Run(() => w.World.Module<AnalyticsService>().Flush(TimeSpan.FromSeconds(10))));

        var stored = StoreRows.Parameters(StoreRows.PathIn(w.DataDir));
        // The expected rows borrow the id of the first stored row, so this checks that both
        // parameters belong to one event without fixing the id. The level 5 must come back as
        // text, and a play time of 0 must be stored as an integer, not left out.
        Assert.Equal(
            [new StoredParameter(stored[0].EventId, "fail_level", "level", "text", "text", "5"),
             new StoredParameter(stored[0].EventId, "fail_level", "play_time", "int", "integer", 0L)],
            stored);
    }

    [Fact]
    public void With_collection_off_only_revenue_and_screens_reach_the_trackers()
    {
        using var w = WithTracking(TrackerType.Firebase);
        w.Run(() =>
        {
            // With collection off, the plain event, the level choice and the level failure are
            // dropped, while ad_impression and the screen view still pass. A new event that must
            // obey the switch belongs in this list.
            TrackingManager.SetEnableUserDataCollected(false);
            TrackingManager.TrackEvent("loaded");
            TrackingManager.TrackEvent("Choose_Level", "level", 3);
            TrackingManager.TrackLevelFail(2, 0);
            TrackingManager.TrackEvent("ad_impression", new List<AnalyticsParameter> { new("value", 0.004) });
            TrackingManager.TrackScreen("home");
        });
        Assert.Equal(["ad_impression", "screen_view"], w.EventNames);
        Assert.Equal(new AnalyticsParameter("screen_name", "home"), w.Events[1].Parameters.Single());
        Assert.False(w.Run(() => TrackingManager.CanCollectUserData));
        Assert.All(w.Run(() => TrackingManager.trackers!).Cast<FirebaseTracker>(), t => Assert.False(t.canCollectData));
    }

    [Fact]
    public void Firebase_listed_twice_makes_two_trackers_and_other_kinds_none()
    {
        using var w = WithTracking(TrackerType.Firebase, TrackerType.Facebook, TrackerType.Firebase, TrackerType.GameAnalytic);
        Assert.Equal(2, w.Run(() => TrackingManager.trackers!.Count));
        w.Run(() => TrackingManager.TrackEvent("loaded"));
        // One call yields one event per Firebase tracker, so a type listed twice doubles what is
        // recorded. Facebook and GameAnalytic add nothing.
        Assert.Equal(["loaded", "loaded"], w.EventNames);
    }

    [Fact]
    public void Events_before_the_dependency_check_are_lost_and_before_the_manager_are_dropped_with_one_warning()
    {
        using var w = new ServiceWorld();
        w.Run(() =>
        {
            TrackingManager.TrackEvent("early");
            TrackingManager.TrackEvent("early");
        });
        // Two events were dropped before the manager existed, but the warning is given once.
        Assert.Single(w.Log(LogLevel.Warning), m => m.StartsWith("TrackingManager: an event was tracked before", StringComparison.Ordinal));

        w.Spawn<TrackingManager>();
        // No pumping happens between the spawn and this call, so the tracker is not yet available
        // and the event is lost rather than queued for later.
        w.Run(() => TrackingManager.TrackEvent("before_check"));
        Assert.True(w.PumpUntil(() => ((FirebaseTracker)TrackingManager.trackers![0]).isAvailable));
        w.Run(() => TrackingManager.TrackEvent("after_check"));
        Assert.Equal(["after_check"], w.EventNames);
        Assert.True(w.Logged("Analytics service initialised."));
    }

    [Fact]
    public void Each_form_keeps_its_parameters_in_order_with_their_types()
    {
        using var w = WithTracking(TrackerType.Firebase);
        w.Run(() =>
        {
            TrackingManager.TrackEvent("a", "p", "x");
            TrackingManager.TrackEvent("b", "p", 7);
            TrackingManager.TrackEvent("c", "p", "x", "q", 2.5f);
            TrackingManager.TrackEvent("d", "p", 1, "q", 2);
            TrackingManager.TrackEvent("e", "p", "x", "q", "y", "r", 3);
            TrackingManager.TrackLevelStart(12);
            TrackingManager.TrackLevelCompleted(12, 40);
        });
        // The level helpers send the level as text and the play time as a number, so 12 appears in
        // quotes and 40 does not.
        Assert.Equal(
        [
            "a(p=\"x\")", "b(p=7)", "c(p=\"x\", q=2.5)", "d(p=1, q=2)", "e(p=\"x\", q=\"y\", r=3)",
            "play_level(level=\"12\")", "finish_level(level=\"12\", play_time=40)",
        ], w.Events.Select(e => e.ToString()));
        // The float 2.5 is widened to a double, which holds it exactly and so prints as 2.5.
        Assert.Equal(ParameterKind.Double, w.Events[2].Parameters[1].Kind);
        Assert.Equal(ParameterKind.Integer, w.Events[1].Parameters[0].Kind);
    }
}
