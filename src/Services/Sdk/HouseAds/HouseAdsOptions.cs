/*
 * Turns the game's settings into one set of values for the house advertisements, fixed once it is
 * built. Read makes a new instance on each call and pulls numbers that are out of range back to
 * their limits. A changed setting therefore shows up at the next Read, not in an instance already
 * held; BannerView reads again when a load starts, when it falls due and at the impression.
 */
using System.Globalization;
using Engine.Settings;

namespace Vamdra.Sdk.HouseAds;

/// <summary>The house network's behaviour, from the settings (house_ads.*, test_mode).</summary>
public sealed class HouseAdsOptions
{
    /// <summary>
    /// The initial values here repeat the fallbacks in Read and matter only for an instance made
    /// without it, so change both together. BannerView fills a load when its random roll is below
    /// Fill: at 0.25, a roll of 0.1 loads and 0.4 does not.
    /// </summary>
    public float Fill { get; init; } = 1f;
    public float InitDelay { get; init; } = 0.5f;
    public float InterstitialLoadDelay { get; init; } = 1.5f;
    public float RewardedLoadDelay { get; init; } = 2f;
    public float AppOpenLoadDelay { get; init; } = 1f;
    public float BannerLoadDelay { get; init; } = 0.5f;
    public float BannerRefresh { get; init; } = 30f;
    public float InterstitialCloseDelay { get; init; } = 2f;
    public float RewardedDuration { get; init; } = 5f;
    public bool FailLoads { get; init; }
    public bool FailDisplays { get; init; }
    /// <summary>
    /// BannerView tests this before FailLoads, so with both on the load reports error 2, not 3.
    /// </summary>
    public bool Offline { get; init; }
    public bool TestMode { get; init; }
    public string Country { get; init; } = "US";
    /// <summary>Revenue in US dollars per thousand impressions, per kind.</summary>
    public double InterstitialEcpm { get; init; } = 4;
    public double RewardedEcpm { get; init; } = 8;
    public double AppOpenEcpm { get; init; } = 3;
    public double BannerEcpm { get; init; } = 0.5;

    public const string OfflineSetting = "house_ads.offline";

    /// <summary>
    /// The banner refresh has a floor of 5, so a setting of 2 gives 5; delays and revenues stop at
    /// 0.
    /// </summary>
    public static HouseAdsOptions Read(GameSettings s) => new()
    {
        Fill = Math.Clamp(s.GetFloat("house_ads.fill", 1f), 0f, 1f),
        InitDelay = Seconds(s, "house_ads.init_delay", 0.5f),
        InterstitialLoadDelay = Seconds(s, "house_ads.interstitial_load_delay", 1.5f),
        RewardedLoadDelay = Seconds(s, "house_ads.rewarded_load_delay", 2f),
        AppOpenLoadDelay = Seconds(s, "house_ads.app_open_load_delay", 1f),
        BannerLoadDelay = Seconds(s, "house_ads.banner_load_delay", 0.5f),
        BannerRefresh = Math.Max(5f, s.GetFloat("house_ads.banner_refresh", 30f)),
        InterstitialCloseDelay = Seconds(s, "house_ads.interstitial_close_delay", 2f),
        RewardedDuration = Seconds(s, "house_ads.rewarded_duration", 5f),
        FailLoads = s.GetBool("house_ads.fail_loads"),
        FailDisplays = s.GetBool("house_ads.fail_displays"),
        Offline = s.GetBool(OfflineSetting),
        TestMode = s.GetBool("test_mode"),
        Country = CountryOf(s.GetString("house_ads.country")),
        InterstitialEcpm = Math.Max(0, s.GetFloat("house_ads.ecpm.interstitial", 4f)),
        RewardedEcpm = Math.Max(0, s.GetFloat("house_ads.ecpm.rewarded", 8f)),
        AppOpenEcpm = Math.Max(0, s.GetFloat("house_ads.ecpm.app_open", 3f)),
        BannerEcpm = Math.Max(0, s.GetFloat("house_ads.ecpm.banner", 0.5f)),
    };

    /// <summary>
    /// A negative setting becomes 0, meaning no wait.
    /// </summary>
    private static float Seconds(GameSettings s, string key, float fallback) => Math.Max(0f, s.GetFloat(key, fallback));

    private static string CountryOf(string configured)
    {
        // Only the length is checked: "de" gives "DE", while "DEU" or an empty setting falls
        // through to the system's region, and to "US" if that has no two-character code.
        if (configured.Length == 2) return configured.ToUpperInvariant();
        try
        {
            var region = RegionInfo.CurrentRegion.TwoLetterISORegionName;
            return region.Length == 2 ? region.ToUpperInvariant() : "US";
        }
        catch (ArgumentException) { return "US"; }
    }

    /// <summary>
    /// The figure is per thousand impressions, so divide before reporting one: BannerView turns 0.5
    /// into 0.0005 dollars, passed on as 500 millionths.
    /// </summary>
    public double EcpmOf(AdFormat format) => format switch
    {
        AdFormat.Interstitial => InterstitialEcpm,
        AdFormat.Rewarded => RewardedEcpm,
        AdFormat.AppOpen => AppOpenEcpm,
        _ => BannerEcpm,
    };

    public float LoadDelayOf(AdFormat format) => format switch
    {
        AdFormat.Interstitial => InterstitialLoadDelay,
        AdFormat.Rewarded => RewardedLoadDelay,
        AdFormat.AppOpen => AppOpenLoadDelay,
        _ => BannerLoadDelay,
    };
}
