using Engine;
using Vamdra.Core.Runtime.Singleton;
using Vamdra.Sdk.HouseAds;

namespace Vamdra.Ads;

/// <summary>
/// The one place the game asks for advertisements. It paces interstitials, falls back from a
/// missing rewarded advertisement to an interstitial when allowed, shows an app-open advertisement
/// when the app comes back from the background, reloads advertisements periodically on real time,
/// and can fake every kind (nothing shown, the outcome granted at once).
/// </summary>
/// <remarks>
/// The unit ids and the network's SDK key come from the settings (ads.unit_ids.*, ads.sdk_key),
/// never from code or content, and are never logged.
/// </remarks>
[Singleton("AdManger", true)]
public sealed class AdManager : SerializedSingleton<AdManager>
{
    public const string SdkKeySetting = "ads.sdk_key";
    public const string UnitIdSettingPrefix = "ads.unit_ids.";

    public bool isStartInit = true;
    public AdsNetworkConfig adsNetworkConfig = new();
    public AdsConfig adsConfig = new();
    [NonSerialized] public Dictionary<AdsType, string> AndroidUnitId = new();
    [NonSerialized] public Dictionary<AdsType, string> IOSUnitId = new();
    public bool isFakeBanner;
    public bool isFakeInter;
    public bool isFakeOpenApp;
    public bool isFakeReward;

    [NonSerialized] private IAdsModule? _adsModule;
    [NonSerialized] private DateTime lastTimeShowInter;
    [NonSerialized] private float loadAdsTimer;
    [NonSerialized] private float nextInterTime;
    [NonSerialized] private DateTime lastTimePause = DateTime.MinValue;

    /// <summary>A full-screen interstitial or rewarded advertisement is on screen, or the first resume is still to come.</summary>
    [NonSerialized] public bool isInterOrRewardShowing = true;

    /// <summary>Raised on every paid impression the module reports.</summary>
    public event Action<AdInfo>? PaidEvent;

    /// <summary>The wall clock of the pacing (local time); tests replace it.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The network module in use (made by <see cref="Init"/>); may be replaced, e.g. by another network.</summary>
    public IAdsModule? AdsModule
    {
        get => _adsModule;
        set => _adsModule = value;
    }

    /// <summary>Reference moment of the interstitial interval.</summary>
    public DateTime LastTimeShowInter => lastTimeShowInter;

    /// <summary>Seconds that must pass after <see cref="LastTimeShowInter"/> before the next paced interstitial.</summary>
    public float NextInterTime => nextInterTime;

    /// <summary>When the last app-open advertisement was shown on resume.</summary>
    public DateTime LastTimePause => lastTimePause;

    private DateTime Now => Clock.GetLocalNow().DateTime;

    public override void Init()
    {
        adsConfig ??= new AdsConfig();
        adsNetworkConfig ??= new AdsNetworkConfig();
        ReadSettings();
        CreateAdModule();
        loadAdsTimer = adsConfig.check_load_ads_interval;
        lastTimeShowInter = Now;
        nextInterTime = adsConfig.inter_ads_interval_time;
    }

    /// <summary>Unit ids and the SDK key from the settings (ids set before, e.g. by a test, are kept).</summary>
    private void ReadSettings()
    {
        var settings = World.Current.Settings;
        AndroidUnitId ??= new();
        IOSUnitId ??= new();
        foreach (var (type, name) in new[] { (AdsType.Banner, "banner"), (AdsType.Interstitial, "interstitial"), (AdsType.Rewarded, "rewarded"), (AdsType.AppOpen, "app_open") })
        {
            var id = settings.GetString(UnitIdSettingPrefix + name);
            if (id.Length == 0) continue;
            AndroidUnitId.TryAdd(type, id);
            IOSUnitId.TryAdd(type, id);
        }
        adsNetworkConfig.extras ??= new();
        if (adsNetworkConfig.extras.Count == 0) adsNetworkConfig.extras.Add(settings.GetString(SdkKeySetting));
    }

    private void CreateAdModule()
    {
        if (!isStartInit) return;
        _adsModule = adsNetworkConfig.adsModule switch
        {
            AdsModuleType.ApplovinMax => new ApplovinModule(),
            _ => null,
        };
        _adsModule?.Init(this, AndroidUnitId, IOSUnitId, adsNetworkConfig.extras);
    }

    protected override void Update()
    {
        loadAdsTimer -= Time.UnscaledDeltaTime;
        if (loadAdsTimer > 0) return;
        loadAdsTimer = adsConfig.check_load_ads_interval;
        _adsModule?.CheckLoadAds();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        if (isInterOrRewardShowing)
        {
            isInterOrRewardShowing = false;
            return;
        }
        if (ShowAppOpenAds("none", null)) lastTimePause = Now;
    }

    // ---- interstitials ----

    /// <summary>A paced interstitial. <paramref name="closeCallback"/> runs when it closes, or at once when none is shown.</summary>
    public void ShowInterstitialAds(string placement, bool ignoreInterval, Action? closeCallback)
    {
        bool shown = false;
        if (adsConfig.should_show_inter && !isFakeInter
            && (ignoreInterval || (Now - lastTimeShowInter).TotalSeconds > nextInterTime)
            && _adsModule is not null)
        {
            shown = _adsModule.ShowInterAds(closeCallback, placement);
        }
        if (shown)
        {
            lastTimeShowInter = Now;
            return;
        }
        closeCallback?.Invoke();
    }

    /// <summary>More than <see cref="NextInterTime"/> seconds since the last interstitial, and one is ready.</summary>
    public bool CanInterstitalAdsShow()
        => (Now - lastTimeShowInter).TotalSeconds > nextInterTime && IsInterstitalAdsLoaded();

    public bool IsInterstitalAdsLoaded() => _adsModule?.IsInterstitalAdsLoaded() ?? false;

    // ---- rewarded ----

    /// <summary>
    /// A rewarded advertisement: true when one (or a fallback interstitial, or a fake) was shown.
    /// <paramref name="closeRewardCallback"/> runs only when the reward was earned.
    /// </summary>
    public bool ShowRewardedVideo(Action? closeRewardCallback, string placement)
    {
        if (isFakeReward)
        {
            closeRewardCallback?.Invoke();
            return true;
        }
        if (_adsModule is null)
        {
            Log.Info("<color=cyan>=>applovinModule is null</color>");
            return false;
        }
        if (_adsModule.ShowRewardAds(closeRewardCallback, placement)) return true;
        return CheckShowInterWhenNoReward(closeRewardCallback, placement);
    }

    private bool CheckShowInterWhenNoReward(Action? closeRewardCallback, string placement)
    {
        if (!adsConfig.is_show_inter_when_no_reward || _adsModule is null || !_adsModule.IsInterstitalAdsLoaded()) return false;
        return _adsModule.ShowInterAds(closeRewardCallback, placement);
    }

    public bool IsRewardAdsLoaded() => _adsModule?.IsRewardAdsLoaded() ?? false;

    public bool IsRewardedVideoLoaded() => _adsModule?.IsRewardAdsLoaded() ?? false;

    // ---- banner ----

    public void ShowBanner()
    {
        if (isFakeBanner || !adsConfig.should_show_banner) return;
        _adsModule?.ShowBanner();
    }

    public void HideBanner()
    {
        if (isFakeBanner) return;
        _adsModule?.HideBanner();
    }

    // ---- app open ----

    /// <summary>An app-open advertisement, at most one per <see cref="AdsConfig.ads_open_interval"/>; true when shown or faked.</summary>
    public bool ShowAppOpenAds(string placement, Action? closeCallback)
    {
        if (isFakeOpenApp)
        {
            closeCallback?.Invoke();
            return true;
        }
        if (!adsConfig.should_show_ads_open) return false;
        if ((Now - lastTimePause).TotalSeconds < adsConfig.ads_open_interval) return false;
        if (_adsModule is not null && _adsModule.ShowAppOpenAds(closeCallback, placement)) return true;
        closeCallback?.Invoke();
        return false;
    }

    /// <summary>Whether an app-open advertisement is ready (each query is recorded as a load call).</summary>
    public bool IsAppOpenAdsLoaded() => _adsModule?.IsAppOpenAdsLoaded() ?? false;

    // ---- calls from the module ----

    public void OnInterStarted() => isInterOrRewardShowing = true;

    public void OnRewardedStarted() => isInterOrRewardShowing = true;

    public void OnRewardedClosed() => isInterOrRewardShowing = false;

    /// <summary>An interstitial was dismissed or failed to display: the interval starts again.</summary>
    public void OnInterClosed()
    {
        isInterOrRewardShowing = false;
        lastTimeShowInter = Now;
        nextInterTime = adsConfig.inter_ads_interval_time;
    }

    /// <summary>A rewarded advertisement closed after its reward: the next interstitial waits the after-reward time.</summary>
    public void ResetAdsParameter()
    {
        lastTimeShowInter = Now;
        nextInterTime = adsConfig.inter_after_reward_time;
    }

    public void SetNextInterTime(bool isAfterReward)
        => nextInterTime = isAfterReward ? adsConfig.inter_after_reward_time : adsConfig.inter_ads_interval_time;

    public void OnAdsRevPaid(AdInfo info, string unitId, AdsType adType) => PaidEvent?.Invoke(info);

    /// <summary>Switches the fakes; faking the banner hides the real one.</summary>
    public void OnFake(bool fakeBanner, bool fakeInter, bool fakeOpenApp, bool fakeReward)
    {
        isFakeBanner = fakeBanner;
        isFakeInter = fakeInter;
        isFakeOpenApp = fakeOpenApp;
        isFakeReward = fakeReward;
        if (fakeBanner) _adsModule?.HideBanner();
    }
}
