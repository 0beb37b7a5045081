/*
 * Lets AdManager use a network without knowing which. Init comes first; the bool from a show
 * method says whether an advertisement was handed over, and on false the manager falls back or
 * continues the caller.
 */
namespace Vamdra.Ads;

/// <summary>An ad network module behind the ad manager.</summary>
public interface IAdsModule
{
    void Init(AdManager _adManger, Dictionary<AdsType, string> androidUnitIds, Dictionary<AdsType, string> iosUnitIds, List<string> others);
    bool IsInterstitalAdsLoaded();
    bool ShowInterAds(Action? _onInterClosed, string placement);
    void InitializeBannerAds();
    void ShowBanner();
    void HideBanner();
    void UpdatePositionBanner();
    void UpdateAdaptiveBanner();
    bool IsRewardAdsLoaded();
    bool ShowRewardAds(Action? _onRewardClose, string placement);
    void CheckLoadAds();
    bool IsAppOpenAdsLoaded();
    bool ShowAppOpenAds(Action? _onAppOpenClose, string placement);
}
