/*
 * Checks the loading step's waits and the progress bar that belongs to it, on bare headless hosts
 * instead of the full game. The Loading cases start from Bare, add the managers they need before
 * the Loading component, then advance the host's clock and read the recorded events or the
 * component's fields. The bar cases build a bar with BarOfWidth and set its value directly, with
 * no loading behind it.
 */
using System.Numerics;
using Brevanto;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Vamdra.Ads;
using Vamdra.RemoteConfig;
using Vamdra.Tracking;

namespace Game.Tests.Screens;

public class LoadingTests
{
    /// <summary>A world with the tracking manager (its events written down) and whatever else a case adds.</summary>
    private static (HeadlessHost host, EventRecorder events) Bare()
    {
        var host = new HeadlessHost();
        var events = new EventRecorder();
        host.Run(() =>
        {
            new GameObject("Tracking").AddComponent<TrackingManager>();
            TrackingManager.trackers!.Add(events);
        });
        // The host is handed over undisposed, so each caller has to take it with using.
        return (host, events);
    }

    [Fact]
    public void With_nothing_ever_ready_each_wait_gives_up_after_its_time_and_loaded_follows_after_about_ten_seconds()
    {
        var (host, events) = Bare();
        using var _ = host;
        host.Run(() => new GameObject("Loading").AddComponent<Loading>());
        // Just short of ten seconds nothing may be sent; 10.2 seconds in, the event is there, and
        // five more seconds must not repeat it.
        host.Seconds(9.9f);
        Assert.Empty(events.Lines);
        host.Seconds(0.3f);
        Assert.Equal(["loaded"], events.Lines);
        host.Seconds(5f);
        Assert.Single(events.Lines);
    }

    [Fact]
    public void A_remote_configuration_fetched_at_the_first_check_moves_on_to_the_second_wait_in_the_same_frame()
    {
        var (host, _) = Bare();
        using var __ = host;
        var loading = host.Run(() =>
        {
            var remote = new GameObject("Remote").AddComponent<RemoteConfigManager>();
            remote.StateFetched = true;
            new GameObject("Ads").AddComponent<AdManager>();
            return new GameObject("Loading").AddComponent<Loading>();
        });
        // One frame has to cover both steps: seeing the fetched configuration and finding the
        // AdManager.
        host.Frames(1);
        Assert.NotNull(host.Run(() => loading.AdManager));
        Assert.True(host.Run(() => loading.timer) < 0.02f);
    }

    [Theory]
    [InlineData(-3f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(150f, 150f)]
    [InlineData(400f, 300f)]
    public void The_bar_value_is_clamped_to_its_width_and_shows_its_percentage(float value, float shown)
    {
        using var host = new HeadlessHost();
        var bar = host.Run(() => BarOfWidth(300f));
        host.Run(() => bar.SetValue(value));
        Assert.Equal(shown, bar.currentValue);
        Assert.Equal(shown, host.Run(() => bar.rect!.Rect.Z), 3);
        // The bar is 300 wide, so dividing by 3 gives the percentage: 150 shows 50%, and 400 is
        // cut to 300 and shows 100%.
        Assert.Equal($"Loading : {(int)(shown / 3f)}%", bar.txtProcessing!.Text);
    }

    [Fact]
    public void A_full_bar_runs_its_end_once_per_setting()
    {
        using var host = new HeadlessHost();
        var bar = host.Run(() => BarOfWidth(200f));
        int ended = 0;
        bar.EndLoading = () => ended++;
        host.Run(() => bar.SetValue(500f));
        host.Run(() => bar.SetPercent(1f));
        Assert.Equal(1, ended);
        // Assigning EndLoading again arms it once more, even though the bar is still full; the
        // repeated SetPercent before this did not call it.
        bar.EndLoading = () => ended++;
        host.Run(() => bar.SetPercent(1f));
        Assert.Equal(2, ended);
        host.Run(() => bar.Reset());
        Assert.Equal(0f, bar.currentValue);
    }

    private static LoadingProcessController BarOfWidth(float width)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject("Bar");
        // The object stays inactive until rect and txtProcessing are assigned, so the controller
        // is fully wired when it first becomes active.
        go.SetActive(false);
        go.Transform.SetParent(canvas.Transform, false);
        var rect = go.AddComponent<UIRect>();
        rect.Place(new Vector2(0, 0.5f), new Vector2(width, 40));
        var label = new GameObject("Text").AddComponent<Label>();
        var bar = go.AddComponent<LoadingProcessController>();
        bar.rect = rect;
        bar.txtProcessing = label;
        go.SetActive(true);
        return bar;
    }
}
