/*
 * Drives AdManager's advertisements through HouseAdsSdk. Init picks the platform's unit ids,
 * subscribes to the network's events and starts it; the initialised event then requests the first
 * loads, and CheckLoadAds, called on the manager's timer, requests what is not ready. A show
 * method checks readiness, hands the request to the network and stores the caller's callback,
 * which the network's later closing event picks up along with the manager's pacing state. Init
 * must come before loading or showing, because the network object is null until then.
 */
using Engine;
using Vamdra.Sdk.Analytics;
using Vamdra.Sdk.HouseAds;
using Vamdra.Tracking;

namespace Vamdra.Ads;

/// <summary>
/// The network module over the mediation network: starts it with the SDK key and unit ids, loads
/// interstitial, rewarded and app-open advertisements, creates the banner, shows advertisements,
/// turns the network's callbacks into the manager's pacing calls and the callers' completion
/// callbacks, and records every step (and every paid impression) through <see cref="TrackingManager"/>.
/// </summary>
/// <remarks>Unit ids are never written to the log; lines that name a unit name its kind.</remarks>
public sealed class ApplovinModule : IAdsModule
{
    /// <summary>
    /// One callback slot per kind, overwritten by the next show of that kind, so a closing event
    /// reaches the latest caller only.
    /// </summary>
    public Action? onRewardAdsClosed;
    public Action? onInterAdsClosed;
    public Action? onAppOpenAdsClosed;
    /// <summary>
    /// Carries the reward from the network's reward event to the hidden event; ShowRewardAds clears
    /// it so that an earlier reward cannot pay for a new advertisement.
    /// </summary>
    public bool IsRewarded;
    public AdManager? adManger;
    public Dictionary<AdsType, string> adsUnitIds = new();
    /// <summary>
    /// Goes first in the show and outcome events. The caller's placement follows it only in
    /// interstitial and rewarded show events; outcome events send "none" there.
    /// </summary>
    public string place = "placement";

    private HouseAdsSdk _sdk = null!;

    /// <summary>
    /// Read afresh on each use, so changes to the manager's settings take effect at the next call.
    /// Without a manager the defaults are all false, which turns off interstitials, app-open
    /// advertisements and the banner.
    /// </summary>
    private AdsConfig Config => adManger?.adsConfig ?? new AdsConfig();

    /// <summary>
    /// A kind with no entry, or with a null one, gives an empty string, so callers never handle
    /// null.
    /// </summary>
    private string UnitId(AdsType type) => adsUnitIds.TryGetValue(type, out var id) ? id ?? "" : "";

    /// <summary>The network the module drives.</summary>
    public HouseAdsSdk Sdk => _sdk;

    /// <summary>
    /// Call once per instance: the handlers below are added without removing earlier ones, so a
    /// second call would record each load and run each closing step twice.
    /// </summary>
    public void Init(AdManager _adManger, Dictionary<AdsType, string> androidUnitIds, Dictionary<AdsType, string> iosUnitIds, List<string> others)
    {
        adManger = _adManger;
        // Every system other than iOS takes the Android ids, desktop included. The manager's own
        // dictionary is kept, not a copy, so ids added to it later are seen here.
        adsUnitIds = (OperatingSystem.IsIOS() ? iosUnitIds : androidUnitIds) ?? new();
        foreach (var type in new[] { AdsType.Banner, AdsType.Interstitial, AdsType.Rewarded, AdsType.AppOpen })
            if (UnitId(type).Length == 0) Log.Warning($"Applovin: no unit id is set for {type} advertisements; they will not load.");
        Log.Info("Init Applovin");

        _sdk = World.Current.Module<HouseAdsSdk>();
        // Subscribed before InitializeSdk so that the event is caught even if it is raised during
        // that call.
        _sdk.OnSdkInitializedEvent += OnSdkInitialized;
        // The first extra is the SDK key, which AdManager adds when its list is empty; a null or
        // empty list passes an empty key.
        _sdk.SetSdkKey(others is { Count: > 0 } ? others[0] : "");
        if (Config.isTestAds) _sdk.SetVerboseLogging(true);
        _sdk.InitializeSdk();

        var inter = _sdk.Interstitial;
        inter.OnAdLoadedEvent += OnInterstitialLoadedEvent;
        inter.OnAdLoadFailedEvent += OnInterstitialFailedEvent;
        inter.OnAdDisplayFailedEvent += InterstitialFailedToDisplayEvent;
        inter.OnAdDisplayedEvent += OnInterstitialDisplayedEvent;
        inter.OnAdHiddenEvent += OnInterstitialDismissedEvent;
        inter.OnAdClickedEvent += OnInterstitialClickedEvent;

        var reward = _sdk.Rewarded;
        reward.OnAdLoadedEvent += OnRewardedAdLoadedEvent;
        reward.OnAdLoadFailedEvent += OnRewardedAdFailedEvent;
        reward.OnAdDisplayFailedEvent += OnRewardedAdFailedToDisplayEvent;
        reward.OnAdDisplayedEvent += OnRewardedAdDisplayedEvent;
        reward.OnAdHiddenEvent += OnRewardedAdDismissedEvent;
        reward.OnAdClickedEvent += OnRewardedAdClickedEvent;
        reward.OnAdReceivedRewardEvent += OnRewardedAdReceivedRewardEvent;

        var open = _sdk.AppOpen;
        open.OnAdHiddenEvent += OnAppOpenDismissedEvent;
        open.OnAdLoadFailedEvent += OnAppOpenLoadFailedEvent;
        open.OnAdLoadedEvent += OnAppOpenLoadedEvent;
        open.OnAdDisplayedEvent += OnAppOpenDisplayedEvent;
        open.OnAdDisplayFailedEvent += OnAppOpenDisplayFailedEvent;

        // The lambdas add the kind, which the event does not pass as an AdsType. The banner uses a
        // named handler instead, because InitializeBannerAds has to be able to remove it.
        reward.OnAdRevenuePaidEvent += (unit, info) => OnAdRevenuePaidEvent(unit, info, AdsType.Rewarded);
        inter.OnAdRevenuePaidEvent += (unit, info) => OnAdRevenuePaidEvent(unit, info, AdsType.Interstitial);
        open.OnAdRevenuePaidEvent += (unit, info) => OnAdRevenuePaidEvent(unit, info, AdsType.AppOpen);
    }

    /// <summary>
    /// The first loads wait for the network's start. Each loader checks its own switch in the
    /// settings, except the rewarded one, which has none.
    /// </summary>
    private void OnSdkInitialized(SdkConfiguration configuration)
    {
        if (Config.isTestAds) _sdk.ShowMediationDebugger();
        LoadAppOpenAd();
        InitializeBannerAds();
        LoadInterstitial();
        LoadRewardedAd();
    }

    // ---- loaders ----

    public void LoadInterstitial()
    {
        // Interstitials also stand in for missing rewarded advertisements. With should_show_inter
        // false and is_show_inter_when_no_reward true, one is still loaded for that fallback,
        // though AdManager shows no paced ones.
        if (!Config.should_show_inter && !Config.is_show_inter_when_no_reward) return;
        Log.Info("Applovin Load Inter");
        _sdk.LoadInterstitial(UnitId(AdsType.Interstitial));
        TrackingManager.TrackEvent("AdsInter_CallLoad");
    }

    public void LoadRewardedAd()
    {
        _sdk.LoadRewardedAd(UnitId(AdsType.Rewarded));
        TrackingManager.TrackEvent("AdsReward_CallLoad");
    }

    public void LoadAppOpenAd()
    {
        if (!Config.should_show_ads_open) return;
        _sdk.LoadAppOpenAd(UnitId(AdsType.AppOpen));
        TrackingManager.TrackEvent("AdsAOA_CallLoad");
    }

    /// <summary>
    /// This is also the retry: the load-failed and hidden handlers start no new load, so a kind
    /// stays empty until the manager's next check, check_load_ads_interval seconds of unscaled time
    /// apart. Offline, the check is skipped until the next one.
    /// </summary>
    public void CheckLoadAds()
    {
        if (!_sdk.IsNetworkReachable) return;
        if (!IsInterstitalAdsLoaded()) LoadInterstitial();
        if (!IsRewardAdsLoaded()) LoadRewardedAd();
        // Asks the network directly because IsAppOpenAdsLoaded would record a load event for each
        // check.
        if (Config.should_show_ads_open && !_sdk.IsAppOpenAdReady(UnitId(AdsType.AppOpen))) LoadAppOpenAd();
    }

    // ---- interstitial ----

    public bool IsInterstitalAdsLoaded() => _sdk.IsInterstitialReady(UnitId(AdsType.Interstitial));

    /// <summary>
    /// True means the request went to the network, not that the advertisement appeared. When none
    /// is ready the callback is neither kept nor run, and AdManager decides what follows.
    /// </summary>
    public bool ShowInterAds(Action? _onInterClosed, string placement)
    {
        Log.Info("show inter: " + placement);
        bool ready = IsInterstitalAdsLoaded();
        if (ready)
        {
            _sdk.ShowInterstitial(UnitId(AdsType.Interstitial), placement);
            // Leaving an advertisement can look like the app resuming; with this set, AdManager's
            // resume handler clears the flag instead of showing an app-open advertisement on top.
            if (adManger is not null) adManger.isInterOrRewardShowing = true;
            onInterAdsClosed = _onInterClosed;
        }
        return TrackShow(ready, "AdsInter_CallShow", "AdsInter_PassedLogic", placement);
    }

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo) => TrackingManager.TrackEvent("AdsInter_LoadDone");

    private void OnInterstitialFailedEvent(string adUnitId, ErrorInfo errorInfo)
        => Log.Warning("OnInterstitial Failed interstitial unit : " + errorInfo.Message);

    /// <summary>
    /// Treated like a close, so that a caller waiting for its callback goes on and the interval
    /// restarts.
    /// </summary>
    private void InterstitialFailedToDisplayEvent(string adUnitId, ErrorInfo errorInfo, AdInfo adInfo)
    {
        Log.Warning("OnInterstitial Failed To Displayed");
        InterEnded("AdsInter_FailedToDisplay");
    }

    private void OnInterstitialDisplayedEvent(string adUnitId, AdInfo adInfo)
        => TrackingManager.TrackEvent("AdsInter_Displayed", place, "none");

    private void OnInterstitialDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Applovin Inter Closed");
        InterEnded("AdsInter_Closed");
    }

    /// <summary>An interstitial is over, shown or not: the caller's callback, the pacing, then the event.</summary>
    private void InterEnded(string eventName)
    {
        // Invoke catches what the callback throws, so the pacing and the event below still happen.
        // OnInterClosed then restarts the wait with inter_ads_interval_time, even after a rewarded
        // fallback.
        Invoke(onInterAdsClosed);
        adManger?.OnInterClosed();
        TrackingManager.TrackEvent(eventName, place, "none");
    }

    private void OnInterstitialClickedEvent(string adUnitId, AdInfo adInfo) { }

    // ---- rewarded ----

    public bool IsRewardAdsLoaded() => _sdk.IsRewardedAdReady(UnitId(AdsType.Rewarded));

    public bool ShowRewardAds(Action? _onRewardClose, string placement)
    {
        Log.Info("Show Reward");
        bool ready = IsRewardAdsLoaded();
        if (ready)
        {
            IsRewarded = false;
            if (adManger is not null) adManger.isInterOrRewardShowing = true;
            _sdk.ShowRewardedAd(UnitId(AdsType.Rewarded), placement);
            onRewardAdsClosed = _onRewardClose;
        }
        return TrackShow(ready, "AdsReward_CallShow", "AdsReward_PassedLogic", placement);
    }

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Load done reward");
        TrackingManager.TrackEvent("AdsReward_LoadDone");
    }

    private void OnRewardedAdFailedEvent(string adUnitId, ErrorInfo errorInfo) => Log.Warning("OnRewardedAdFailedEvent");

    private void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo)
        => TrackingManager.TrackEvent("AdsReward_Displayed", place, "none");

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, ErrorInfo errorInfo, AdInfo adInfo)
    {
        Log.Warning("OnRewardedAd Failed To Display");
        // nothing was watched, so nothing is granted: the caller goes on as after a failed load
        onRewardAdsClosed = null;
        // Only the flag is cleared; unlike a failed interstitial, this leaves the interstitial
        // interval as it was.
        if (adManger is not null) adManger.isInterOrRewardShowing = false;
        TrackingManager.TrackEvent("AdsReward_FailedToDisplay", place, "none");
    }

    /// <summary>
    /// Only notes the reward; the callback waits for the hidden event, so this must arrive first
    /// for the reward to be granted.
    /// </summary>
    private void OnRewardedAdReceivedRewardEvent(string adUnitId, Reward reward, AdInfo adInfo) => IsRewarded = true;

    private void OnRewardedAdDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Applovin reward Closed");
        if (IsRewarded)
        {
            // Set before the callback, so a paced interstitial requested inside it is already
            // measured against inter_after_reward_time. A skipped advertisement leaves the pacing
            // alone and runs no callback.
            adManger?.ResetAdsParameter();
            Invoke(onRewardAdsClosed);
            TrackingManager.TrackEvent("AdsReward_ReceivedReward", place, "none");
        }
        else
        {
            TrackingManager.TrackEvent("AdsReward_Skip", place, "none");
        }
        if (adManger is not null) adManger.isInterOrRewardShowing = false;
        TrackingManager.TrackEvent("AdsReward_Closed", place, "none");
    }

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo) { }

    // ---- app open ----

    public bool IsAppOpenAdsLoaded()
    {
        TrackingManager.TrackEvent("AdsAOA_CallLoad");
        return _sdk.IsAppOpenAdReady(UnitId(AdsType.AppOpen));
    }

    public bool ShowAppOpenAds(Action? _onAppOpenClose, string placement)
    {
        Log.Info("Show App Open");
        // Switched off, it returns before any event is recorded. It does not set
        // isInterOrRewardShowing; repeated resumes are held back by AdManager's ads_open_interval.
        if (!Config.should_show_ads_open) return false;
        bool ready = _sdk.IsAppOpenAdReady(UnitId(AdsType.AppOpen));
        if (ready)
        {
            _sdk.ShowAppOpenAd(UnitId(AdsType.AppOpen), placement);
            onAppOpenAdsClosed = _onAppOpenClose;
        }
        return TrackShow(ready, "AdsAOA_CallShow", "AdsAOA_PassedLogic", "none");
    }

    private void OnAppOpenLoadedEvent(string adUnitId, AdInfo adInfo) => TrackingManager.TrackEvent("AdsAOA_LoadDone");

    private void OnAppOpenLoadFailedEvent(string adUnitId, ErrorInfo errorInfo) { }

    private void OnAppOpenDisplayedEvent(string adUnitId, AdInfo adInfo)
        => TrackingManager.TrackEvent("AdsAOA_Displayed", place, "none");

    private void OnAppOpenDisplayFailedEvent(string adUnitId, ErrorInfo errorInfo, AdInfo adInfo)
        => TrackingManager.TrackEvent("AdsAOA_FailedToDisplay", place, "none");

    private void OnAppOpenDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Applovin Open App Ads Closed");
        Invoke(onAppOpenAdsClosed);
        TrackingManager.TrackEvent("AdsAOA_Closed", place, "none");
    }

    // ---- banner ----

    public void InitializeBannerAds()
    {
        var config = Config;
        if (!config.should_show_banner) return;
        var unit = UnitId(AdsType.Banner);
        _sdk.CreateBanner(unit, GetBannerPos(config.pos_banner));
        _sdk.SetBannerExtraParameter(unit, "adaptive_banner", config.auto_size_banner ? "true" : "false");
        _sdk.SetBannerBackgroundColor(unit, config.background_color_banner);
        // Removing a handler that is not attached does nothing, so this method can run again and
        // still leave one subscription each.
        _sdk.Banner.OnAdLoadedEvent -= OnBannerAdLoadedEvent;
        _sdk.Banner.OnAdLoadFailedEvent -= OnBannerAdLoadFailedEvent;
        _sdk.Banner.OnAdRevenuePaidEvent -= OnBannerRevenuePaid;
        _sdk.Banner.OnAdLoadedEvent += OnBannerAdLoadedEvent;
        _sdk.Banner.OnAdLoadFailedEvent += OnBannerAdLoadFailedEvent;
        _sdk.Banner.OnAdRevenuePaidEvent += OnBannerRevenuePaid;
    }

    private void OnBannerRevenuePaid(string adUnitId, AdInfo adInfo) => OnAdRevenuePaidEvent(adUnitId, adInfo, AdsType.Banner);

    private void OnBannerAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Loaded Banner");
        TrackingManager.TrackEvent("AdsBanner_LoadDone");
    }

    private void OnBannerAdLoadFailedEvent(string adUnitId, ErrorInfo errorInfo) => Log.Info("Load Banner Failed");

    public void ShowBanner() => _sdk.ShowBanner(UnitId(AdsType.Banner));

    public void HideBanner() => _sdk.HideBanner(UnitId(AdsType.Banner));

    /// <summary>
    /// Moves the existing banner to the position now in the settings, so change pos_banner first.
    /// </summary>
    public void UpdatePositionBanner() => _sdk.UpdateBannerPosition(UnitId(AdsType.Banner), GetBannerPos(Config.pos_banner));

    public void UpdateAdaptiveBanner()
        => _sdk.SetBannerExtraParameter(UnitId(AdsType.Banner), "adaptive_banner", Config.auto_size_banner ? "true" : "false");

    /// <summary>
    /// Order must follow the BannerPos values, since the value is the index: BottomLeft is 7 and
    /// reads the eighth entry. A value of 9 is past the nine entries and gives BottomCenter.
    /// </summary>
    private static readonly BannerPosition[] Positions =
    [
        BannerPosition.TopCenter, BannerPosition.BottomCenter, BannerPosition.TopLeft, BannerPosition.TopRight, BannerPosition.Centered,
        BannerPosition.CenterLeft, BannerPosition.CenterRight, BannerPosition.BottomLeft, BannerPosition.BottomRight,
    ];

    /// <summary>The network's position of the same name; anything outside the enumeration is bottom-centre.</summary>
    public static BannerPosition GetBannerPos(BannerPos pos)
        => (int)pos >= 0 && (int)pos < Positions.Length ? Positions[(int)pos] : BannerPosition.BottomCenter;

    // ---- revenue ----

    public void OnAdRevenuePaidEvent(string adUnitId, AdInfo impressionData, AdsType adsType)
    {
        // The manager hears first and raises PaidEvent; the same parameter list then goes out
        // under two event names, so an added parameter reaches both.
        adManger?.OnAdsRevPaid(impressionData, adUnitId, adsType);
        var parameters = new List<AnalyticsParameter>
        {
            new("ad_platform", "AppLovin"),
            new("ad_source", impressionData.NetworkName),
            new("ad_unit_name", impressionData.AdUnitIdentifier),
            new("ad_format", impressionData.AdFormat),
            new("ad_creative", impressionData.CreativeIdentifier),
            new("country", _sdk.GetSdkConfiguration().CountryCode),
            new("value", impressionData.Revenue),
            new("currency", "USD"),
        };
        TrackingManager.TrackEvent("custom_ad_impression", parameters);
        TrackingManager.TrackEvent("ad_impression", parameters);
    }

    /// <summary>Records a show request: the call when an advertisement was ready, and the pass through the show logic in every case.</summary>
    private bool TrackShow(bool ready, string callShowEvent, string passedLogicEvent, string placement)
    {
        // With 10 requests of which 7 were ready, the passed-logic event is recorded 10 times and
        // the call event 7; the difference is the requests with nothing to show.
        if (ready) TrackingManager.TrackEvent(callShowEvent, place, placement);
        TrackingManager.TrackEvent(passedLogicEvent, place, placement);
        return ready;
    }

    private static void Invoke(Action? callback)
    {
        // A null callback is normal, as when AdManager shows an app-open advertisement on resume.
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
