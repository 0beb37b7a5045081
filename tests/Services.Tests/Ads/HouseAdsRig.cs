/*
 * Builds a running ad stack for a test: a ServiceWorld with short delays, then tracking, then the
 * AdManager with its module and SDK. The constructor keeps that order and returns once the manager
 * exists, though its ads may still be loading, so tests call Until for readiness. Disposing the
 * rig disposes the world it owns.
 */
using Engine;
using Engine.UI;
using Vamdra.Ads;
using Vamdra.Sdk.HouseAds;
using Vamdra.Tracking;

namespace Services.Tests.Ads;

/// <summary>The ad manager with its real module over the house network (quick delays), and the tracking it reports to.</summary>
public sealed class HouseAdsRig : IDisposable
{
    public static readonly Dictionary<string, string> Quick = new()
    {
        ["house_ads.init_delay"] = "0",
        ["house_ads.interstitial_load_delay"] = "0.1",
        ["house_ads.rewarded_load_delay"] = "0.1",
        ["house_ads.app_open_load_delay"] = "0.1",
        ["house_ads.banner_load_delay"] = "0.1",
        ["house_ads.interstitial_close_delay"] = "0.5",
        ["house_ads.rewarded_duration"] = "1",
        ["house_ads.country"] = "DE",
    };

    public HouseAdsRig(Action<AdsConfig>? configure = null, IReadOnlyDictionary<string, string>? settings = null)
    {
        // Copied so that one test's overrides never reach the shared Quick table. Later keys win:
        // passing house_ads.rewarded_duration as 3 replaces the 1 and leaves the other entries
        // alone.
        var all = new Dictionary<string, string>(Quick);
        if (settings is not null) foreach (var (k, v) in settings) all[k] = v;
        W = new ServiceWorld(all);
        W.Spawn<TrackingManager>();
        // Waits in real time until the first tracker is available, so the ad manager starts with
        // tracking ready to take its events.
        Assert.True(W.PumpUntil(() => ((FirebaseTracker)TrackingManager.trackers![0]).isAvailable));
        Ads = W.Spawn<AdManager>(a =>
        {
            a.adsConfig = new AdsConfig
            {
                check_load_ads_interval = 2,
                should_show_inter = true,
                inter_ads_interval_time = 0,
                inter_after_reward_time = 0,
                should_show_banner = true,
                auto_size_banner = true,
                pos_banner = BannerPos.BottomCenter,
                background_color_banner = Color.White,
                should_show_ads_open = true,
                ads_open_interval = 0,
            };
            // Runs after the defaults are filled in, so a test changes just the fields it cares
            // about.
            configure?.Invoke(a.adsConfig);
        });
        // The module must already exist when Spawn returns, and must be an ApplovinModule, or the
        // cast ends the test here.
        Module = (ApplovinModule)Ads.AdsModule!;
        Sdk = W.Run(() => W.World.Module<HouseAdsSdk>());
    }

    public ServiceWorld W { get; }
    public AdManager Ads { get; }
    public ApplovinModule Module { get; }
    public HouseAdsSdk Sdk { get; }

    public bool Paused => W.World.IsPaused;

    /// <summary>Frames until the condition holds (the house network runs on the frame clock).</summary>
    public bool Until(Func<bool> condition, float seconds = 10) => W.Host.RunUntil(condition, seconds);

    public string? Click(string name) => UiDriver.TryClick(W.World, name);

    public bool Shown(string name) => UiDriver.IsShown(W.World, name);

    public void Dispose() => W.Dispose();
}
