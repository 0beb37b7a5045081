using System.Numerics;
using Engine;
using Engine.UI;
using Vamdra.Sdk.HouseAds;

namespace Vamdra.Sdk.Banners;

/// <summary>
/// One banner of the second ads network, drawn by the game at the bottom of the screen inside the
/// 170 reference pixels the screens keep free. A load whose extras ask for "collapsible" opens
/// expanded, with a control that folds it down to a slim strip (and back). Loads take the house
/// network's banner delay and fill (house_ads.*). Events are raised on the main thread.
/// </summary>
public sealed class BannerView
{
    public const string RootName = "CollapsibleBanner";
    public const string CollapseName = "CollapsibleBannerToggle";
    public const string ActionName = "CollapsibleBannerAction";
    public const int SortingOrder = 30500;
    /// <summary>How much of the strip stays on screen when it is folded down.</summary>
    public const float CollapsedHeight = 64f;

    private readonly BannerAdsService _service;
    private readonly World _world;
    private BannerStrip? _strip;
    private Transform? _chevron;
    private bool _visible = true;
    private bool _loading;
    private double _dueAt;
    private bool _loaded;
    private bool _impressed;
    private bool _destroyed;
    private bool _collapsible;
    private HouseCreative? _creative;
    private ResponseInfo? _response;
    private int _loads;

    public BannerView(string adUnitId, AdSize adSize, AdPosition position)
    {
        AdUnitId = adUnitId ?? "";
        Size = adSize ?? AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth);
        Position = position;
        _world = World.Current;
        _service = _world.Module<BannerAdsService>();
        _service.Add(this);
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }

    /// <summary>Whether it is folded down to the slim strip.</summary>
    public bool IsCollapsed { get; private set; }

    /// <summary>Whether it is drawn now (loaded, shown and not destroyed).</summary>
    public bool IsShowing => _strip is { Visible: true };

    public bool IsDestroyed => _destroyed;

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    // house banners open no landing page over the game, so these two never fire
    public event Action? OnAdFullScreenContentOpened { add { } remove { } }
    public event Action? OnAdFullScreenContentClosed { add { } remove { } }

    /// <summary>Starts a load; the outcome comes as <see cref="OnBannerAdLoaded"/> or <see cref="OnBannerAdLoadFailed"/>.</summary>
    public void LoadAd(AdRequest request)
    {
        if (_destroyed) return;
        _collapsible = request?.Extras.TryGetValue("collapsible", out var where) == true && where == "bottom";
        var options = HouseAdsOptions.Read(_world.Settings);
        _loading = true;
        _dueAt = _world.Time.UnscaledTime + options.BannerLoadDelay;
    }

    public void Show()
    {
        if (_destroyed) return;
        _visible = true;
        if (_strip is not null) _strip.Visible = true;
        Impress();
    }

    public void Hide()
    {
        if (_destroyed) return;
        _visible = false;
        if (_strip is not null) _strip.Visible = false;
    }

    public void Destroy()
    {
        if (_destroyed) return;
        _destroyed = true;
        _strip?.Destroy();
        _strip = null;
        _service.Remove(this);
    }

    public ResponseInfo? GetResponseInfo() => _response;

    /// <summary>Folds the banner down or opens it again (its own control does this).</summary>
    public void ToggleCollapsed()
    {
        if (_strip is null) return;
        IsCollapsed = !IsCollapsed;
        Layout();
    }

    internal void Tick(double now)
    {
        if (_destroyed) return;
        if (!_loading || now < _dueAt) return;
        _loading = false;
        var options = HouseAdsOptions.Read(_world.Settings);
        if (string.IsNullOrEmpty(AdUnitId))
        {
            OnBannerAdLoadFailed?.Invoke(new LoadAdError(1, "no ad unit id (setting ads.collapsible_banner_id)"));
            return;
        }
        if (options.Offline)
        {
            OnBannerAdLoadFailed?.Invoke(new LoadAdError(2, "no internet connection"));
            return;
        }
        if (options.FailLoads || _world.Random.Value >= options.Fill)
        {
            OnBannerAdLoadFailed?.Invoke(new LoadAdError(3, options.FailLoads ? "loads fail (house_ads.fail_loads)" : "no fill"));
            return;
        }
        var creatives = HouseCreatives.Load(_world.Paths.ContentRoot, _world.Log);
        _creative = creatives[_world.Random.Range(0, creatives.Count)];
        _loads++;
        _response = new ResponseInfo($"house-{_loads}-{_creative.Id}", "HouseBannerAdapter", _collapsible);
        _loaded = true;
        _impressed = false;
        IsCollapsed = false;
        Build(options);
        OnBannerAdLoaded?.Invoke();
        Impress();
    }

    private void Build(HouseAdsOptions options)
    {
        if (_strip is null || !_strip.Root.IsAlive())
        {
            using var scope = _world.Enter();
            _strip = new BannerStrip(RootName, SortingOrder, ActionName, options.TestMode, () => OnAdClicked?.Invoke());
            _strip.SetAdaptive(Size.IsFullWidth);
            var toggle = AdUi.Element(CollapseName, _strip.Strip.Transform, new Vector2(1, 1), new Vector2(72, 72), new Vector2(-24, 28), new Vector2(1, 0.5f));
            var img = toggle.GameObject.AddComponent<Engine.UI.Image>();
            img.Sprite = Engine.Rendering.Sprites.Load("ads/chevron");
            img.PreserveAspect = true;
            _chevron = toggle.Transform;
            var button = toggle.GameObject.AddComponent<Button>();
            button.Clicked += ToggleCollapsed;
            toggle.GameObject.SetActive(_collapsible);
        }
        _strip.Show(_creative!);
        _strip.Visible = _visible;
        Layout();
    }

    private void Layout()
    {
        if (_strip is null) return;
        var anchorAt = Position switch
        {
            AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight => BannerPosition.TopCenter,
            AdPosition.Center => BannerPosition.Centered,
            AdPosition.BottomLeft => BannerPosition.BottomLeft,
            AdPosition.BottomRight => BannerPosition.BottomRight,
            _ => BannerPosition.BottomCenter,
        };
        _strip.SetPosition(anchorAt);
        if (IsCollapsed && anchorAt is BannerPosition.BottomCenter or BannerPosition.BottomLeft or BannerPosition.BottomRight)
        {
            // folded: the strip slides down until only its top edge shows
            var p = _strip.Strip.AnchoredPosition;
            _strip.Strip.AnchoredPosition = new Vector2(p.X, BannerStrip.Margin - (BannerStrip.Height - CollapsedHeight));
        }
        if (_chevron is not null) _chevron.LocalEulerAngles = new Vector3(0, 0, IsCollapsed ? 180f : 0f);
    }

    private void Impress()
    {
        if (!_loaded || _impressed || !_visible || _destroyed) return;
        _impressed = true;
        OnAdImpressionRecorded?.Invoke();
        var ecpm = HouseAdsOptions.Read(_world.Settings).BannerEcpm;
        OnAdPaid?.Invoke(new AdValue((long)Math.Round(ecpm / 1000.0 * 1_000_000), "USD", "estimated"));
    }
}
