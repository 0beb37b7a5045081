/*
 * Plays an ad network whose answers the test controls through public flags, while Calls keeps the
 * logged requests in order. A show request is logged with its placement before readiness is
 * checked, so refused requests appear too. An accepted one stores its close callback, which the
 * test invokes itself to end the ad.
 */
using Vamdra.Ads;

namespace Services.Tests.Ads;

/// <summary>A network module whose readiness the test sets; it records what it was asked.</summary>
public sealed class StubAdsModule : IAdsModule
{
    public bool InterReady, RewardReady, OpenReady;
    public readonly List<string> Calls = new();
    /// <summary>
    /// Null until a show of that format is accepted; a refused show leaves the previous callback in
    /// place.
    /// </summary>
    public Action? InterClose, RewardClose, OpenClose;

    public void Init(AdManager _adManger, Dictionary<AdsType, string> androidUnitIds, Dictionary<AdsType, string> iosUnitIds, List<string> others) => Calls.Add("Init");
    public bool IsInterstitalAdsLoaded() => InterReady;
    public bool ShowInterAds(Action? _onInterClosed, string placement)
    {
        Calls.Add("inter:" + placement);
        if (!InterReady) return false;
        // InterReady stays true after a show, so a test that wants the ad used up must clear it.
        InterClose = _onInterClosed;
        return true;
    }
    public void InitializeBannerAds() => Calls.Add("banner:init");
    public void ShowBanner() => Calls.Add("banner:show");
    public void HideBanner() => Calls.Add("banner:hide");
    public void UpdatePositionBanner() => Calls.Add("banner:position");
    public void UpdateAdaptiveBanner() => Calls.Add("banner:adaptive");
    public bool IsRewardAdsLoaded() => RewardReady;
    public bool ShowRewardAds(Action? _onRewardClose, string placement)
    {
        Calls.Add("reward:" + placement);
        if (!RewardReady) return false;
        RewardClose = _onRewardClose;
        return true;
    }
    public void CheckLoadAds() => Calls.Add("check");
    public bool IsAppOpenAdsLoaded() => OpenReady;
    public bool ShowAppOpenAds(Action? _onAppOpenClose, string placement)
    {
        Calls.Add("open:" + placement);
        if (!OpenReady) return false;
        OpenClose = _onAppOpenClose;
        return true;
    }
}
