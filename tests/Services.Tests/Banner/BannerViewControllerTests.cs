/*
 * Runs BannerViewController against the house network in a ServiceWorld and checks its view, its
 * log lines and the analytics events it produces. Each test spawns the controller, calls it inside
 * the world through Run, then steps frames until the load has had time to finish. Most results are
 * read from the log or from Events, so the exact message texts are part of what is tested.
 */
using Brevanto;
using Engine;
using Engine.UI;
using Vamdra.Sdk.Analytics;
using Vamdra.Sdk.Banners;

namespace Services.Tests.Banner;

public class BannerViewControllerTests
{
    private static ServiceWorld Quick() => new(new Dictionary<string, string> { ["house_ads.banner_load_delay"] = "0.1" });

    [Fact]
    public void Show_hide_and_destroy_without_a_view_do_nothing_and_log_nothing()
    {
        using var w = Quick();
        var c = w.Spawn<BannerViewController>();
        // Counted after the spawn, so entries written while the world and controller were created
        // do not matter.
        int before = w.World.Log.Entries.Count;
        w.Run(() => { c.ShowAd(); c.HideAd(); c.DestroyAd(); c.LogResponseInfo(); });
        Assert.Equal(before, w.World.Log.Entries.Count);
        Assert.Null(c.View);
    }

    [Fact]
    public void Loading_twice_reuses_the_view_and_creating_twice_replaces_it()
    {
        using var w = Quick();
        var c = w.Spawn<BannerViewController>();
        w.Run(() => { c.LoadAd(); c.LoadAd(); });
        var first = c.View!;
        // Each LoadAd logs its own loading line, but the view is created by the first call alone.
        Assert.Equal(2, w.World.Log.Entries.Count(e => e.Message == "Loading banner ad."));
        Assert.Single(w.World.Log.Entries, e => e.Message == "Creating banner view.");

        // Unlike LoadAd, this does not reuse the view: the old one is destroyed and a new one
        // takes its place. The first reference is kept above so both can be compared.
        w.Run(c.CreateBannerView);
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, c.View);
        Assert.True(w.Logged("Destroying banner view."));
        Assert.Equal(w.World.Settings.GetString(BannerViewController.UnitIdSetting), c.View!.AdUnitId);
    }

    [Fact]
    public void A_loaded_collapsible_banner_stays_in_the_bottom_strip_folded_or_open_and_pays_straight_to_analytics()
    {
        using var w = Quick();
        var c = w.Spawn<BannerViewController>();
        w.Run(c.LoadAd);
        Assert.True(w.Host.RunUntil(() => c.View!.IsShowing, 2));
        w.Host.Frames(1);
        Assert.StartsWith("Banner view loaded an ad with response : ", w.World.Log.Entries.First(e => e.Message.StartsWith("Banner view loaded", StringComparison.Ordinal)).Message);
        Assert.True(w.Logged("Banner view recorded an impression."));
        Assert.True(w.Logged("Banner view paid 500 USD."));
        // no tracking manager exists: the revenue went to the analytics service directly
        Assert.Equal(["ad_impression", "custom_ad_impression"], w.EventNames);
        // One impression yields two events under different names with equal parameters, so code
        // that sums revenue must not add both.
        Assert.Equal(w.Events[0].Parameters, w.Events[1].Parameters);
        Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency"], w.Events[0].Parameters.Select(p => p.Name));

        var screen = w.World.Screen;
        // The strip is 170 units high in a 1080 by 1920 layout, scaled by the smaller of the two
        // ratios. On a 540 by 1920 screen that is min(0.5, 1) = 0.5, so 85 pixels.
        float strip = 170 * Math.Min(screen.Width / 1080f, screen.Height / 1920f);
        // The open state comes first because the view starts open and the click in the second pass
        // folds it.
        foreach (var folded in new[] { false, true })
        {
            if (folded) UiDriver.Click(w.World, BannerView.CollapseName);
            Assert.Equal(folded, c.View!.IsCollapsed);
            var rect = UiDriver.ScreenRectOf(w.World, BannerView.RootName + "Strip");
            float visibleTop = rect.Y;
            // Y grows downwards, so a top edge at or below the strip's start means the banner
            // covers nothing above it. Half a pixel is allowed for rounding.
            Assert.True(visibleTop >= screen.Height - strip - 0.5f, $"top {visibleTop}, folded {folded}");
            if (folded) Assert.True(rect.Y + rect.W > screen.Height, "a folded banner slides partly off the bottom");
        }
        w.Run(c.HideAd);
        Assert.False(c.View!.IsShowing);
    }

    [Fact]
    public void A_paid_value_in_micro_units_is_reported_in_dollars()
    {
        // The rate is per thousand impressions: 1500 / 1000 = 1.5 dollars for one, which is
        // 1500000 micro-units. The log line shows the micro-units and the event shows the dollars.
        using var w = new ServiceWorld(new Dictionary<string, string> { ["house_ads.banner_load_delay"] = "0", ["house_ads.ecpm.banner"] = "1500" });
        var c = w.Spawn<BannerViewController>();
        w.Run(c.LoadAd);
        // Two events mean the single impression has been fully reported, since each one is sent
        // under two names.
        Assert.True(w.Host.RunUntil(() => w.Events.Count == 2, 2));
        Assert.True(w.Logged("Banner view paid 1500000 USD."));
        Assert.Equal(new AnalyticsParameter("value", 1.5), w.Events[0].Parameters.Single(p => p.Name == "value"));
        Assert.Equal(new AnalyticsParameter("currency", "USD"), w.Events[0].Parameters.Single(p => p.Name == "currency"));
    }

    [Fact]
    public void A_failed_load_is_logged_as_an_error()
    {
        using var w = new ServiceWorld(new Dictionary<string, string> { ["house_ads.banner_load_delay"] = "0", ["house_ads.fail_loads"] = "true" });
        var c = w.Spawn<BannerViewController>();
        w.Run(c.LoadAd);
        // With a load delay of zero, three frames are enough for the failure to arrive.
        w.Host.Frames(3);
        Assert.Contains(w.Log(LogLevel.Error), m => m.StartsWith("Banner view failed to load an ad with error : ", StringComparison.Ordinal));
        // The view object remains after a failed load; it is just not showing, and no revenue
        // event was sent.
        Assert.False(c.View!.IsShowing);
        Assert.Empty(w.Events);
    }
}
