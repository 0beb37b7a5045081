using Engine;

namespace Vamdra.Ads;

/// <summary>Pacing and placement settings of the ad manager; every value comes from the manager's authored object.</summary>
[Serializable]
public sealed class AdsConfig
{
    public bool isTestAds;
    public float check_load_ads_interval;
    public BannerPos pos_banner;
    public bool should_show_banner;
    public bool auto_size_banner;
    public Color background_color_banner;
    public bool should_show_ads_open;
    public float ads_open_interval;
    public bool should_show_inter;
    public float inter_ads_interval_time;
    public float inter_after_reward_time;
    public bool is_show_inter_when_no_reward;
}

/// <summary>Which network module the manager makes, and the strings passed to its start.</summary>
[Serializable]
public sealed class AdsNetworkConfig
{
    public AdsModuleType adsModule;

    /// <summary>Passed to the module's start; the first is the network's SDK key (filled from the settings, never authored).</summary>
    [NonSerialized] public List<string> extras = new();
}
