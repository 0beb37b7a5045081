/*
 * Keeps one banner view at the bottom of the screen and passes its paid impressions on to
 * analytics. The view lives in _bannerView, which is null until the first creation and again after
 * DestroyAd. Loading creates the view on demand, while showing, hiding and destroying do nothing
 * without one. Event handlers are attached as part of creation, so they are in place before LoadAd
 * sends its request.
 */
using System.Globalization;
using Engine;
using Vamdra.Core.Runtime.Singleton;
using Vamdra.Sdk.Analytics;
using Vamdra.Sdk.Banners;

namespace Brevanto;

/// <summary>
/// One collapsible banner at the bottom of the screen, from the second ads network: create, load
/// (collapsible from the bottom), show, hide, destroy, its events in the log, and each paid
/// impression sent straight to the analytics service as a revenue event.
/// </summary>
public sealed class BannerViewController : Singleton<BannerViewController>
{
    public const string UnitIdSetting = "ads.collapsible_banner_id";

    public BannerAdsUnit bannerAdsUnit = new();

    [NonSerialized] private string _adUnitId = "";
    [NonSerialized] private BannerView? _bannerView;

    /// <summary>The view in use, if any.</summary>
    public BannerView? View => _bannerView;

    public override void Init() { }

    public void CreateBannerView()
    {
        Log.Info("Creating banner view.");
        bannerAdsUnit ??= new BannerAdsUnit();
        // An id that is already set wins over the setting. The iOS id is filled after this one, so
        // a single setting value can serve both.
        if (string.IsNullOrEmpty(bannerAdsUnit.adUnitAndroid)) bannerAdsUnit.adUnitAndroid = World.Current.Settings.GetString(UnitIdSetting);
        if (string.IsNullOrEmpty(bannerAdsUnit.adUnitIOS)) bannerAdsUnit.adUnitIOS = bannerAdsUnit.adUnitAndroid;
        _adUnitId = bannerAdsUnit.adUnitAndroid;
        // The old view must go before the field is overwritten, or HideAd and DestroyAd could no
        // longer reach it.
        if (_bannerView is not null) DestroyAd();
        var size = AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth);
        _bannerView = new BannerView(_adUnitId, size, AdPosition.Bottom);
        ListenToAdEvents();
        Log.Info("Banner view created.");
    }

    public void LoadAd()
    {
        // A view that exists is reused, so repeated loads don't subscribe the handlers again.
        if (_bannerView is null) CreateBannerView();
        var request = new AdRequest();
        request.Extras.Add("collapsible", "bottom");
        Log.Info("Loading banner ad.");
        _bannerView!.LoadAd(request);
    }

    public void ShowAd()
    {
        if (_bannerView is null) return;
        Log.Info("Showing banner view.");
        _bannerView.Show();
    }

    public void HideAd()
    {
        if (_bannerView is null) return;
        Log.Info("Hiding banner view.");
        _bannerView.Hide();
    }

    public void DestroyAd()
    {
        if (_bannerView is null) return;
        Log.Info("Destroying banner view.");
        _bannerView.Destroy();
        // Clearing the field turns later ShowAd and HideAd calls into no-ops and makes the next
        // LoadAd build a new view.
        _bannerView = null;
    }

    public void LogResponseInfo()
    {
        if (_bannerView?.GetResponseInfo() is { } info) Log.Info(info.ToString());
    }

    private void ListenToAdEvents()
    {
        // The handlers capture this local, not the field, so a late event still reads the view it
        // was attached to after the field is cleared or replaced.
        var view = _bannerView!;
        view.OnBannerAdLoaded += () => Log.Info("Banner view loaded an ad with response : " + view.GetResponseInfo());
        view.OnBannerAdLoadFailed += error => Log.Error("Banner view failed to load an ad with error : " + error);
        view.OnAdPaid += OnPaid;
        view.OnAdImpressionRecorded += () => Log.Info("Banner view recorded an impression.");
        view.OnAdClicked += () => Log.Info("Banner view was clicked.");
        view.OnAdFullScreenContentOpened += () => Log.Info("Banner view full screen content opened.");
        view.OnAdFullScreenContentClosed += () => Log.Info("Banner view full screen content closed.");
    }

    private void OnPaid(AdValue adValue)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Banner view paid {0} {1}.", adValue.Value, adValue.CurrencyCode));
        // The amount arrives in millionths of a currency unit: 2,500,000 becomes 2.5. The log line
        // above prints it undivided.
        float value = adValue.Value / 1_000_000f;
        AnalyticsParameter[] parameters =
        [
            new("ad_platform", "AppLovin"),
            new("ad_source", "admob"),
            new("ad_unit_name", _adUnitId),
            new("ad_format", "BannerCollapse"),
            new("value", (double)value),
            new("currency", "USD"),
        ];
        var analytics = World.Current.Module<AnalyticsService>();
        analytics.LogEvent("ad_impression", parameters);
        analytics.LogEvent("custom_ad_impression", parameters);
    }
}
