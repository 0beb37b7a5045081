/*
 * Checks the decisions AdManager takes before and after it hands a request to its advertisement
 * module: pacing, switches, fallbacks, fakes and resumes. Rig puts the manager in a service world
 * with a manual clock and a stub module that records calls as text such as "inter:Next". Time for
 * pacing moves only when a test advances the clock. The stub does not close an advertisement by
 * itself, so tests report the close by calling OnInterClosed or the stored InterClose.
 */
using Engine;
using Vamdra.Ads;

namespace Services.Tests.Ads;

public class AdManagerTests
{
    private sealed class Rig : IDisposable
    {
        public readonly ServiceWorld W = new();
        public readonly ManualClock Clock = new();
        public readonly StubAdsModule Module = new() { InterReady = true };
        public readonly AdManager Ads;

        /// <summary>
        /// Order matters here. The manager is spawned with isStartInit off, then given the clock
        /// and the module, and only then are its pacing values reset, so that they are measured on
        /// the manual clock. SetNextInterTime(false) selects the normal interval of 30 s; after
        /// ResetAdsParameter alone the gap would be the after-reward time of 10 s. The configure
        /// callback runs last on the config and can override any default.
        /// </summary>
        public Rig(Action<AdsConfig>? configure = null)
        {
            Ads = W.Spawn<AdManager>(a =>
            {
                a.isStartInit = false;
                a.adsConfig = new AdsConfig
                {
                    should_show_inter = true,
                    inter_ads_interval_time = 30,
                    inter_after_reward_time = 10,
                    should_show_banner = true,
                    should_show_ads_open = true,
                    ads_open_interval = 60,
                    check_load_ads_interval = 5,
                };
                configure?.Invoke(a.adsConfig);
            });
            Ads.Clock = Clock;
            Ads.AdsModule = Module;
            // the interval starts now on the test's clock
            W.Run(() => { Ads.ResetAdsParameter(); Ads.SetNextInterTime(false); });
        }

        /// <summary>Asks for a paced interstitial; true when the callback ran at once (nothing shown).</summary>
        public bool Inter(string placement = "Next", bool ignoreInterval = false)
        {
            bool ranAtOnce = false;
            W.Run(() => Ads.ShowInterstitialAds(placement, ignoreInterval, () => ranAtOnce = true));
            return ranAtOnce;
        }

        /// <summary>
        /// Pausing and resuming in one Run leaves no frame in between, so the manager sees exactly
        /// one return to the game.
        /// </summary>
        public void Resume() => W.Run(() => { W.World.SetPaused(true); W.World.SetPaused(false); });

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// The first request goes out because 31 s exceeds the interval of 30 s. The second comes 0.5 s
    /// later with no close reported, and it must complete its callback without reaching the module.
    /// </summary>
    [Fact]
    public void A_second_interstitial_right_after_the_first_completes_at_once()
    {
        using var r = new Rig();
        r.Clock.Advance(31);
        Assert.False(r.Inter("Next"));
        r.Clock.Advance(0.5);
        Assert.True(r.Inter("Play_Again"));
        Assert.Equal(["inter:Next"], r.Module.Calls);
    }

    [Theory]
    [InlineData(29.999, false)]
    [InlineData(30.0, false)]
    [InlineData(30.001, true)]
    public void Only_a_gap_strictly_longer_than_the_interval_shows_an_interstitial(double seconds, bool shown)
    {
        using var r = new Rig();
        r.Clock.Advance(seconds);
        Assert.Equal(shown, !r.Inter());
        Assert.Equal(shown, r.Module.Calls.Contains("inter:Next"));
        // a refusal changes no pacing value
        if (!shown) Assert.Equal(r.Clock.Now.AddSeconds(-seconds).DateTime, r.Ads.LastTimeShowInter);
    }

    /// <summary>
    /// On the manual clock: the reset at 0 s sets a gap of 10 s, so a request at 10 s is refused
    /// and one at 10.5 s is shown. The close at 15.5 s brings back the 30 s interval, so 26 s is
    /// refused and 46 s, which is 30.5 s after the close, is shown.
    /// </summary>
    [Fact]
    public void After_a_reward_the_gap_is_the_after_reward_time_and_returns_to_the_interval_after_the_next_interstitial()
    {
        using var r = new Rig();
        r.W.Run(r.Ads.ResetAdsParameter);
        r.Clock.Advance(10);
        Assert.True(r.Inter());
        r.Clock.Advance(0.5);
        Assert.False(r.Inter());
        r.Clock.Advance(5);
        r.W.Run(r.Ads.OnInterClosed);
        r.Clock.Advance(10.5);
        Assert.True(r.Inter());
        r.Clock.Advance(20);
        Assert.False(r.Inter());
    }

    /// <summary>
    /// The gap in force was fixed at 30 s when the rig started, so 6 s is still too short after the
    /// config changes to 5. The close reads the config again, and from then on 6 s is enough.
    /// </summary>
    [Fact]
    public void A_remote_interval_written_later_applies_from_the_next_close()
    {
        using var r = new Rig();
        r.Ads.adsConfig.inter_ads_interval_time = 5;
        r.Clock.Advance(6);
        Assert.True(r.Inter());
        r.W.Run(r.Ads.OnInterClosed);
        r.Clock.Advance(6);
        Assert.False(r.Inter());
    }

    [Theory]
    [InlineData(false, true, false)]   // interstitials off: the fallback still shows one
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]    // no fallback: nothing shown, no reward
    public void With_no_rewarded_ready_a_ready_interstitial_stands_in_and_grants_the_reward(bool showInter, bool fallback, bool refused)
    {
        using var r = new Rig(c => { c.should_show_inter = showInter; c.is_show_inter_when_no_reward = fallback; });
        int rewards = 0;
        bool result = r.W.Run(() => r.Ads.ShowRewardedVideo(() => rewards++, "Continue"));
        // A true result means only that something is being shown. The reward count is still 0 at
        // this point, and it rises to 1 when the interstitial that stands in is closed.
        Assert.Equal(!refused, result);
        Assert.Equal(0, rewards);
        if (refused)
        {
            Assert.Equal(["reward:Continue"], r.Module.Calls);
            return;
        }
        Assert.Equal(["reward:Continue", "inter:Continue"], r.Module.Calls);
        r.W.Run(() => r.Module.InterClose!());
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void Fakes_grant_at_once_and_show_nothing()
    {
        using var r = new Rig();
        r.W.Run(() => r.Ads.OnFake(fakeBanner: true, fakeInter: true, fakeOpenApp: true, fakeReward: true));
        int rewards = 0;
        bool shown = r.W.Run(() =>
        {
            bool result = r.Ads.ShowRewardedVideo(() => rewards++, "Skip");
            // the callback has run before the call returned
            Assert.Equal(1, rewards);
            return result;
        });
        Assert.True(shown);
        // After 100 s the interval no longer blocks an interstitial, so it is the fake that makes
        // the request complete at once. The single hide in the module's calls shows that none of
        // the faked requests reached it.
        r.Clock.Advance(100);
        Assert.True(r.Inter());
        bool opened = false;
        Assert.True(r.W.Run(() => r.Ads.ShowAppOpenAds("x", () => opened = true)));
        Assert.True(opened);
        r.W.Run(r.Ads.ShowBanner);
        Assert.Equal(["banner:hide"], r.Module.Calls);
    }

    /// <summary>
    /// The first resume is swallowed although an app-open advertisement is ready. The second shows
    /// one and starts the 60 s interval, so a resume 59 s later is refused. At 61 s the interval
    /// has passed, but the flag uses up that resume, and the following one shows the advertisement
    /// with no further wait.
    /// </summary>
    [Fact]
    public void The_first_resume_shows_nothing_and_later_ones_respect_the_app_open_interval()
    {
        using var r = new Rig();
        r.Module.OpenReady = true;
        r.Resume();
        Assert.Empty(r.Module.Calls);

        r.Resume();
        Assert.Equal(["open:none"], r.Module.Calls);
        Assert.Equal(r.Clock.Now.DateTime, r.Ads.LastTimePause);

        r.Clock.Advance(59);
        r.Resume();
        Assert.Single(r.Module.Calls);
        r.Clock.Advance(2);

        // a full-screen advertisement on screen: the resume only clears the flag
        r.Ads.isInterOrRewardShowing = true;
        r.Resume();
        Assert.False(r.Ads.isInterOrRewardShowing);
        Assert.Single(r.Module.Calls);
        r.Resume();
        Assert.Equal(["open:none", "open:none"], r.Module.Calls);
    }

    /// <summary>
    /// The two refusals differ for the caller. With the switch off the callback does not run and
    /// the module is not asked. With nothing ready the module is asked, the result is still false,
    /// but the callback runs.
    /// </summary>
    [Fact]
    public void App_open_requests_follow_the_switch_and_readiness()
    {
        using var r = new Rig(c => c.should_show_ads_open = false);
        bool called = false;
        Assert.False(r.W.Run(() => r.Ads.ShowAppOpenAds("x", () => called = true)));
        Assert.False(called);
        Assert.Empty(r.Module.Calls);

        r.Ads.adsConfig.should_show_ads_open = true;
        Assert.False(r.W.Run(() => r.Ads.ShowAppOpenAds("x", () => called = true)));
        Assert.True(called);
        Assert.Equal(["open:x"], r.Module.Calls);
    }

    [Fact]
    public void The_banner_switch_stops_showing_but_not_hiding()
    {
        using var r = new Rig(c => c.should_show_banner = false);
        r.W.Run(() => { r.Ads.ShowBanner(); r.Ads.HideBanner(); });
        Assert.Equal(["banner:hide"], r.Module.Calls);
    }

    /// <summary>
    /// With checks 5 s apart, 10.1 s of real time holds two of them, at about 5 s and 10 s. On game
    /// time slowed to a tenth only about 1 s would pass, and the count would be 0.
    /// </summary>
    [Fact]
    public void The_load_check_runs_on_real_time_even_when_the_game_is_slowed()
    {
        using var r = new Rig();
        r.W.Run(() => r.W.World.Time.TimeScale = 0.1f);
        r.W.Host.Seconds(10.1f);
        Assert.Equal(2, r.Module.Calls.Count(c => c == "check"));
    }

    /// <summary>
    /// A missing module must not throw: the rewarded request reports false, grants nothing and
    /// leaves a log line, while an interstitial request still runs its callback, so its caller can
    /// go on.
    /// </summary>
    [Fact]
    public void Without_a_module_a_rewarded_request_logs_and_reports_nothing_shown()
    {
        using var r = new Rig();
        r.Ads.AdsModule = null;
        int rewards = 0;
        Assert.False(r.W.Run(() => r.Ads.ShowRewardedVideo(() => rewards++, "Skip")));
        Assert.Equal(0, rewards);
        Assert.True(r.W.Logged("<color=cyan>=>applovinModule is null</color>"));
        Assert.True(r.Inter());
        Assert.False(r.W.Run(r.Ads.IsAppOpenAdsLoaded));
    }
}
