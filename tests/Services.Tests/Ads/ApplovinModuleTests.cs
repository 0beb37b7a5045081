/*
 * Runs AdManager, ApplovinModule and the house-ads SDK together, from a request through the screen
 * the player sees to the events and callbacks that follow. HouseAdsRig builds the world; tests
 * usually wait with Until for an advertisement to load, request it through the manager, step
 * frames or seconds, and press the close button. Loading, display and closing take effect over
 * frames, so checks come after a few have passed. Settings such as house_ads.fail_loads force the
 * failure paths. Outcomes are read from the pause state, the log and the recorded analytics
 * events.
 */
using Engine;
using Engine.UI;
using Vamdra.Ads;
using Vamdra.Sdk.Analytics;
using Vamdra.Sdk.HouseAds;

namespace Services.Tests.Ads;

public class ApplovinModuleTests
{
    private static AnalyticsParameter Placement(string value) => new("placement", value);

    [Fact]
    public void An_interstitial_pauses_the_game_can_be_closed_after_its_countdown_and_hands_control_back()
    {
        using var r = new HouseAdsRig();
        Assert.True(r.Until(() => r.Ads.IsInterstitalAdsLoaded()));
        int closed = 0;
        r.W.Run(() => r.Ads.ShowInterstitialAds("Next", false, () => closed++));
        Assert.True(r.Paused);
        r.W.Host.Frames(2);
        Assert.True(r.Shown("HouseAd"));
        Assert.True(r.Shown("HouseAdCountdown"));
        // Click returns null when the press went through and something else when it could not. Two
        // frames in, the countdown still holds the button back; 0.6 s later it accepts the press.
        // The close callback and the end of the pause are checked two frames after that.
        Assert.NotNull(r.Click("HouseAdClose"));

        r.W.Host.Seconds(0.6f);
        Assert.Null(r.Click("HouseAdClose"));
        r.W.Host.Frames(2);
        Assert.Equal(1, closed);
        Assert.False(r.Paused);
        Assert.False(r.Shown("HouseAd"));
        Assert.False(r.Ads.isInterOrRewardShowing);

        // Load events are left out because loading runs on its own schedule, so their number is
        // not part of the sequence. The two events recorded on request carry the caller's
        // placement, while Displayed and Closed report "none".
        var steps = r.W.Events.Where(e => e.Name.StartsWith("AdsInter_", StringComparison.Ordinal) && e.Name != "AdsInter_CallLoad" && e.Name != "AdsInter_LoadDone").ToList();
        Assert.Equal(["AdsInter_CallShow", "AdsInter_PassedLogic", "AdsInter_Displayed", "AdsInter_Closed"], steps.Select(e => e.Name));
        Assert.Equal([Placement("Next"), Placement("Next"), Placement("none"), Placement("none")], steps.Select(e => e.Parameters.Single()));
        Assert.True(r.W.Logged("show inter: Next"));
        Assert.True(r.W.Logged("Applovin Inter Closed"));
        // the shown advertisement was used up; the next one comes from the periodic check
        Assert.False(r.Ads.IsInterstitalAdsLoaded());
        Assert.True(r.Until(() => r.Ads.IsInterstitalAdsLoaded(), 5));
    }

    [Fact]
    public void One_paid_impression_gives_two_identical_revenue_events_custom_first()
    {
        // A banner would bring revenue events of its own, so it is switched off and the
        // interstitial is the only source. The pacing interval is ignored for the same request,
        // which spares the test a wait.
        using var r = new HouseAdsRig(c => c.should_show_banner = false);
        var paid = new List<AdInfo>();
        r.Ads.PaidEvent += paid.Add;
        Assert.True(r.Until(() => r.Ads.IsInterstitalAdsLoaded()));
        r.W.Run(() => r.Ads.ShowInterstitialAds("Next", true, null));
        r.W.Host.Frames(2);

        // The suffix matches both names, so this list also catches a surplus or missing event and
        // fixes the order of the two.
        var revenue = r.W.Events.Where(e => e.Name.EndsWith("ad_impression", StringComparison.Ordinal)).ToList();
        Assert.Equal(["custom_ad_impression", "ad_impression"], revenue.Select(e => e.Name));
        Assert.Equal(revenue[0].Parameters, revenue[1].Parameters);
        var info = Assert.Single(paid);
        Assert.Equal(
            [new AnalyticsParameter("ad_platform", "AppLovin"), new("ad_source", HouseAdsSdk.NetworkName), new("ad_unit_name", info.AdUnitIdentifier),
             new("ad_format", "INTER"), new("ad_creative", info.CreativeIdentifier), new("country", "DE"), new("value", 0.004), new("currency", "USD")],
            revenue[0].Parameters);
    }

    [Fact]
    public void A_rewarded_advertisement_rewards_once_when_watched_and_never_when_skipped()
    {
        using var r = new HouseAdsRig(c => c.inter_after_reward_time = 25);
        int rewards = 0;
        Assert.True(r.Until(() => r.Ads.IsRewardAdsLoaded()));
        Assert.True(r.W.Run(() => r.Ads.ShowRewardedVideo(() => rewards++, "Continue")));
        // At 0.5 s the label still counts down. At 1.2 s the advertisement has been watched long
        // enough, yet the count is 0, because the reward is granted only once the player closes
        // it. NextInterTime then becomes the configured 25 s after-reward gap.
        r.W.Host.Seconds(0.5f);
        Assert.Equal("Reward in 1 s", r.W.Host.LabelText("HouseAdReward"));
        r.W.Host.Seconds(0.7f);
        Assert.Equal(0, rewards);
        Assert.Null(r.Click("HouseAdClose"));
        r.W.Host.Frames(2);
        Assert.Equal(1, rewards);
        Assert.Equal(25, r.Ads.NextInterTime);
        Assert.False(r.Paused);

        // the next one is closed early: a skip, and the earlier callback is not run again
        Assert.True(r.Until(() => r.Ads.IsRewardAdsLoaded(), 5));
        // This callback adds 10 rather than 1, so the final count tells the cases apart: 1 means
        // neither ran, 2 would mean the earlier callback ran again, and 11 would mean the skip was
        // rewarded.
        Assert.True(r.W.Run(() => r.Ads.ShowRewardedVideo(() => rewards += 10, "Skip")));
        r.W.Host.Seconds(0.3f);
        Assert.Null(r.Click("HouseAdClose"));
        r.W.Host.Frames(5);
        Assert.Equal(1, rewards);
        Assert.False(r.Ads.isInterOrRewardShowing);

        // Closed follows in both cases; what comes before it, ReceivedReward or Skip, tells a
        // watched advertisement from an abandoned one.
        var closes = r.W.EventNames.Where(n => n is "AdsReward_ReceivedReward" or "AdsReward_Skip" or "AdsReward_Closed").ToList();
        Assert.Equal(["AdsReward_ReceivedReward", "AdsReward_Closed", "AdsReward_Skip", "AdsReward_Closed"], closes);
    }

    /// <summary>
    /// The two failures look different to the caller. When nothing could be loaded the request
    /// returns false at once. When the display fails the request has already returned true, so the
    /// manager must afterwards lift the pause and clear isInterOrRewardShowing by itself. The extra
    /// second of waiting in each case gives a late reward the chance to show up.
    /// </summary>
    [Fact]
    public void A_rewarded_advertisement_that_fails_to_load_or_to_display_rewards_nothing()
    {
        using (var r = new HouseAdsRig(settings: new Dictionary<string, string> { ["house_ads.fail_loads"] = "true" }))
        {
            int rewards = 0;
            r.W.Host.Seconds(3);
            Assert.False(r.W.Run(() => r.Ads.ShowRewardedVideo(() => rewards++, "Skip")));
            r.W.Host.Seconds(1);
            Assert.Equal(0, rewards);
            Assert.True(r.W.Logged("OnRewardedAdFailedEvent"));
            Assert.Equal(["AdsReward_PassedLogic"], r.W.EventNames.Where(n => n.StartsWith("AdsReward_", StringComparison.Ordinal) && n != "AdsReward_CallLoad"));
        }
        using (var r = new HouseAdsRig(settings: new Dictionary<string, string> { ["house_ads.fail_displays"] = "true" }))
        {
            int rewards = 0;
            Assert.True(r.Until(() => r.Ads.IsRewardAdsLoaded()));
            Assert.True(r.W.Run(() => r.Ads.ShowRewardedVideo(() => rewards++, "Continue")));
            r.W.Host.Seconds(1);
            Assert.Equal(0, rewards);
            Assert.True(r.W.Logged("OnRewardedAd Failed To Display"));
            Assert.False(r.Paused);
            Assert.False(r.Ads.isInterOrRewardShowing);
            Assert.Equal(1, r.W.Count("AdsReward_FailedToDisplay"));
        }
    }

    /// <summary>
    /// The caller's callback has to run even though nothing was seen, or the game would wait for a
    /// close that never comes. The gap becomes the normal interval, here 40 s, just as after a real
    /// close.
    /// </summary>
    [Fact]
    public void An_interstitial_that_fails_to_display_completes_the_request_and_restarts_the_interval()
    {
        using var r = new HouseAdsRig(c => c.inter_ads_interval_time = 40, new Dictionary<string, string> { ["house_ads.fail_displays"] = "true" });
        Assert.True(r.Until(() => r.Ads.IsInterstitalAdsLoaded()));
        int closed = 0;
        r.W.Run(() => r.Ads.ShowInterstitialAds("NoThank", true, () => closed++));
        r.W.Host.Frames(2);
        Assert.Equal(1, closed);
        Assert.Equal(40, r.Ads.NextInterTime);
        Assert.True(r.W.Logged("OnInterstitial Failed To Displayed"));
        Assert.Equal(1, r.W.Count("AdsInter_FailedToDisplay"));
    }

    [Fact]
    public void Polling_app_open_readiness_records_a_load_call_per_query_and_the_switch_keeps_app_open_away()
    {
        using var r = new HouseAdsRig(c => c.should_show_ads_open = false);
        // With the switch off, five seconds pass without a single app-open load, and even a
        // request made directly on the module is refused without leaving an event.
        r.W.Host.Seconds(5);
        Assert.Equal(0, r.W.Count("AdsAOA_CallLoad"));
        Assert.False(r.W.Run(() => r.Module.ShowAppOpenAds(null, "none")));
        Assert.DoesNotContain(r.W.EventNames, n => n.StartsWith("AdsAOA_", StringComparison.Ordinal));

        // Asking whether one is ready has a side effect: each query records a load call, so 300
        // frames with one query each give exactly 300 events. Code that polls this every frame
        // changes the analytics counts.
        for (int frame = 0; frame < 300; frame++)
        {
            r.W.Run(() => r.Ads.IsAppOpenAdsLoaded());
            r.W.Host.Frames(1);
        }
        Assert.Equal(300, r.W.Count("AdsAOA_CallLoad"));
    }

    /// <summary>
    /// The fallback switch alone is enough to keep interstitials loading. A paced request still
    /// shows none: its callback runs at once and the game is not paused, even though an
    /// advertisement is ready and the interval is ignored.
    /// </summary>
    [Fact]
    public void Interstitials_still_load_as_the_rewarded_fallback_when_paced_ones_are_off()
    {
        using var r = new HouseAdsRig(c => { c.should_show_inter = false; c.is_show_inter_when_no_reward = true; });
        Assert.True(r.Until(() => r.Ads.IsInterstitalAdsLoaded()));
        Assert.True(r.W.Count("AdsInter_CallLoad") >= 1);
        bool closed = false;
        r.W.Run(() => r.Ads.ShowInterstitialAds("Next", true, () => closed = true));
        Assert.True(closed);
        Assert.False(r.Paused);
    }

    [Fact]
    public void A_resume_after_a_full_screen_advertisement_shows_no_app_open_one()
    {
        using var r = new HouseAdsRig(c => c.ads_open_interval = 30);
        // The app-open advertisement must be ready as well. Otherwise the zero shows counted below
        // could simply mean that there was nothing to show.
        Assert.True(r.Until(() => r.Ads.IsInterstitalAdsLoaded() && r.Module.Sdk.IsAppOpenAdReady(r.Module.adsUnitIds[AdsType.AppOpen])));
        // the first resume after start
        r.W.Run(() => { r.W.World.SetPaused(true); r.W.World.SetPaused(false); });
        // Closing the interstitial ends its pause, which reaches the manager as a resume. That
        // resume must be recognised as the advertisement's own, so no app-open request may follow
        // from it.
        r.W.Run(() => r.Ads.ShowInterstitialAds("Next", true, null));
        r.W.Host.Seconds(0.6f);
        Assert.Null(r.Click("HouseAdClose"));
        r.W.Host.Frames(3);
        Assert.False(r.Sdk.IsShowingFullScreenAd);
        Assert.Equal(0, r.W.Count("AdsAOA_CallShow"));

        // a real return from the background does show one
        r.W.Run(() => { r.W.World.SetPaused(true); r.W.World.SetPaused(false); });
        Assert.True(r.Sdk.IsShowingFullScreenAd);
        Assert.Equal(AdFormat.AppOpen, r.Sdk.ShowingFormat);
        Assert.Null(r.Click("HouseAdClose"));
        // closing it is a resume too, which the app-open interval turns away
        r.W.Host.Frames(3);
        // One complete sequence, and not two, shows that the resume caused by closing the app-open
        // advertisement did not open another within the 30 s interval.
        Assert.Equal(["AdsAOA_CallShow", "AdsAOA_PassedLogic", "AdsAOA_Displayed", "AdsAOA_Closed"],
            r.W.EventNames.Where(n => n.StartsWith("AdsAOA_", StringComparison.Ordinal) && n is not ("AdsAOA_CallLoad" or "AdsAOA_LoadDone")));
        Assert.False(r.Sdk.IsShowingFullScreenAd);
    }

    /// <summary>
    /// The counts stay at one load per format over nine seconds, because the periodic check asks
    /// for nothing while the SDK reports no connection.
    /// </summary>
    [Fact]
    public void Without_a_connection_the_periodic_check_loads_nothing()
    {
        using var r = new HouseAdsRig(settings: new Dictionary<string, string> { ["house_ads.offline"] = "true" });
        r.W.Host.Seconds(9);
        // only the loads at start were asked for; each failed
        Assert.Equal(1, r.W.Count("AdsInter_CallLoad"));
        Assert.Equal(1, r.W.Count("AdsReward_CallLoad"));
        Assert.False(r.Ads.IsInterstitalAdsLoaded() || r.Ads.IsRewardAdsLoaded());
        Assert.Contains(r.W.Log(LogLevel.Warning), m => m == "OnInterstitial Failed interstitial unit : no internet connection");
    }

    /// <summary>
    /// The positions are given as plain numbers so that values without a name can be tested too: 12
    /// and -1 fall back to BottomCenter, the same result as 1.
    /// </summary>
    public static TheoryData<int, BannerPosition> Positions => new()
    {
        { 0, BannerPosition.TopCenter }, { 1, BannerPosition.BottomCenter }, { 2, BannerPosition.TopLeft }, { 3, BannerPosition.TopRight },
        { 4, BannerPosition.Centered }, { 5, BannerPosition.CenterLeft }, { 6, BannerPosition.CenterRight }, { 7, BannerPosition.BottomLeft },
        { 8, BannerPosition.BottomRight }, { 12, BannerPosition.BottomCenter }, { -1, BannerPosition.BottomCenter },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void Banner_positions_map_by_name_and_anything_else_is_bottom_centre(int pos, BannerPosition expected)
        => Assert.Equal(expected, ApplovinModule.GetBannerPos((BannerPos)pos));

    [Fact]
    public void The_banner_loads_shows_at_the_bottom_within_the_free_strip_and_hides()
    {
        // Position 12 has no name, so this also takes the fallback through to the screen: the SDK
        // must report BottomCenter for it.
        using var r = new HouseAdsRig(c => c.pos_banner = (BannerPos)12);
        var unit = r.Module.adsUnitIds[AdsType.Banner];
        Assert.True(r.Until(() => r.W.Count("AdsBanner_LoadDone") == 1));
        Assert.True(r.W.Logged("Loaded Banner"));
        r.W.Run(r.Ads.ShowBanner);
        r.W.Host.Frames(2);
        Assert.True(r.Sdk.IsBannerShowing(unit));
        Assert.Equal(BannerPosition.BottomCenter, r.Sdk.BannerPositionOf(unit));
        var screen = r.W.World.Screen;
        var rect = r.W.Run(() => r.Sdk.BannerRect(unit)!.ScreenRect);
        // The free strip is 170 units high in a 1080 by 1920 layout, scaled by the tighter side.
        // On a 540 by 960 screen the scale is 0.5, the strip 85 pixels, and the banner's top may
        // not lie above 874.5. Y grows downwards and W holds the height of the rectangle; the half
        // pixel allows for rounding.
        float scale = Math.Min(screen.Width / 1080f, screen.Height / 1920f);
        Assert.True(rect.Y >= screen.Height - 170 * scale - 0.5f, $"banner top {rect.Y} of {screen.Height}");
        Assert.True(rect.Y + rect.W <= screen.Height + 0.5f);
        // One banner impression gives two revenue events, one under each name, and no other
        // advertisement is shown here to add more.
        Assert.Equal(2, r.W.Count("custom_ad_impression") + r.W.Count("ad_impression"));

        // Hiding takes effect within the call: the check follows without a frame in between.
        r.W.Run(r.Ads.HideBanner);
        Assert.False(r.Sdk.IsBannerShowing(unit));
    }
}
