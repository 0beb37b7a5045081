/*
 * Simulates an advertisement network inside the process: public calls only record what is wanted,
 * and Tick does the waiting by comparing the clock with stored due times. A full-screen unit goes
 * from Load through Resolve to Show, which hands the advertisement to a FullScreenAdView and comes
 * back through OnClosed. A banner is loaded, shown and refreshed by Tick for as long as it stays
 * in _banners. Results leave through Post, which queues a callback that Deliver runs at the end of
 * Tick, so handlers may call back into this class without disturbing its loops. InitializeSdk has
 * to be called, with a key set, and its delay has to pass before a load is accepted.
 */
using System.Globalization;
using Engine;
using Engine.Settings;

namespace Vamdra.Sdk.HouseAds;

/// <summary>
/// The house-ad network of the desktop build: it serves the game's own advertisements for its
/// other levels. It starts a short while after <see cref="InitializeSdk"/>, loads each kind after a
/// delay (some loads bring nothing, by the fill setting), knows which units are ready, and shows
/// full-screen interstitial, rewarded and app-open advertisements and banners, drawn over
/// everything else. Every callback is raised on the main thread in the frame loop, never inside
/// the call that caused it. The game pauses while a full-screen advertisement is on screen, as it
/// does on a phone when the advertisement takes over the screen.
/// </summary>
/// <remarks>Settings under house_ads.* (fill, delays, fail_loads, fail_displays, offline) and test_mode.</remarks>
public sealed class HouseAdsSdk : WorldModule
{
    public const string NetworkName = "House";

    /// <summary>
    /// Load moves a unit from Idle to Loading, Resolve moves it on to Ready or back to Idle, and
    /// Show returns a Ready unit to Idle.
    /// </summary>
    private enum UnitState { Idle, Loading, Ready }

    /// <summary>
    /// Creative and Info are filled by Resolve and stay in place after the advertisement has been
    /// shown, so State decides whether there is something to show, not whether they are null.
    /// </summary>
    private sealed class FullScreenUnit(string id, AdFormat format)
    {
        public readonly string Id = id;
        public readonly AdFormat Format = format;
        public UnitState State;
        public double DueAt;
        public HouseCreative? Creative;
        public AdInfo? Info;
    }

    /// <summary>
    /// The settings kept here outlive the view: they can be changed before a view exists, and
    /// UpdateBannerView applies them when it builds one. Creative and Info survive a failed
    /// refresh, so the earlier advertisement stays up until a later load succeeds.
    /// </summary>
    private sealed class BannerUnit(string id)
    {
        public readonly string Id = id;
        public BannerPosition Position;
        public bool Adaptive = true;
        public Color Background = Color.FromHex("#FFF1E6");
        public bool Visible;
        public bool Loading;
        public double DueAt;
        public HouseCreative? Creative;
        public AdInfo? Info;
        /// <summary>
        /// Whether the present creative has been reported as paid. It is cleared by each successful
        /// load, so hiding and showing the same creative does not report it twice.
        /// </summary>
        public bool Impressed;
        /// <summary>
        /// When Tick may start the next load: the refresh time after a success, or the retry time
        /// after a refusal or a failure.
        /// </summary>
        public double RefreshAt;
        public BannerStrip? View;
    }

    /// <summary>
    /// An ad unit id has one entry here, whatever its format; see UnitOf for what happens when the
    /// format changes.
    /// </summary>
    private readonly Dictionary<string, FullScreenUnit> _units = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BannerUnit> _banners = new(StringComparer.Ordinal);
    private readonly Queue<Action> _callbacks = new();
    /// <summary>
    /// Holds the batch that Deliver is running, apart from _callbacks, so that a callback can post
    /// another without lengthening the current batch.
    /// </summary>
    private readonly Queue<Action> _running = new();
    /// <summary>
    /// Scratch list that Pick clears and refills to avoid a new list per load; its contents mean
    /// nothing between calls.
    /// </summary>
    private readonly List<HouseCreative> _held = new();
    private IReadOnlyList<HouseCreative>? _creatives;
    private string _sdkKey = "";
    private bool _verbose;
    /// <summary>
    /// The time at which Start is due; a negative value means that no start has been requested.
    /// </summary>
    private double _initAt = -1;
    /// <summary>
    /// Answers GetSdkConfiguration until Start replaces it, and reports an unsuccessful start until
    /// then.
    /// </summary>
    private SdkConfiguration _configuration = new(false, "US", false);
    private FullScreenAdView? _showing;
    /// <summary>
    /// True only while a pause made by Show is in force, so that OnClosed does not resume a game
    /// that was already paused for another reason.
    /// </summary>
    private bool _pausedWorld;

    public FullScreenAdEvents Interstitial { get; } = new();
    public FullScreenAdEvents Rewarded { get; } = new();
    public FullScreenAdEvents AppOpen { get; } = new();
    public BannerAdEvents Banner { get; } = new();

    /// <summary>
    /// The game's levels: when set, only the levels it holds are advertised, and an advertisement's
    /// Play opens its level through it.
    /// </summary>
    public IHouseAdLevels? Levels { get; set; }

    /// <summary>Raised once the network has started (successfully or not).</summary>
    public event Action<SdkConfiguration>? OnSdkInitializedEvent;

    public bool IsInitialized { get; private set; }

    /// <summary>Whether a full-screen advertisement is on screen.</summary>
    public bool IsShowingFullScreenAd => _showing is not null;

    /// <summary>The format of the full-screen advertisement on screen, if any.</summary>
    public AdFormat? ShowingFormat => _showing?.Format;

    /// <summary>Whether the device can reach the network (house_ads.offline makes it say no).</summary>
    // asked every few seconds: reads the one setting rather than all of them
    public bool IsNetworkReachable => !World.Settings.GetBool(HouseAdsOptions.OfflineSetting);

    /// <summary>
    /// Reads the settings again at each use, so a change counts from the next decision on, while
    /// due times already worked out stay as they are. Methods that need several options take one
    /// copy first, so that they decide on a single set.
    /// </summary>
    private HouseAdsOptions Options => HouseAdsOptions.Read(World.Settings);

    /// <summary>
    /// Reads the catalogue on first use and keeps it, so later edits to the file are not seen by
    /// this instance.
    /// </summary>
    private IReadOnlyList<HouseCreative> Creatives => _creatives ??= HouseCreatives.Load(World.Paths.ContentRoot, World.Log);

    /// <summary>
    /// Tick drives the start, the loads, the view on screen and the callbacks; without this
    /// registration, requests would be recorded and nothing would follow.
    /// </summary>
    protected override void OnAttach(World world) => world.AddSystem(FramePhase.Tasks, 100, Tick);

    protected override void Detach()
    {
        // Clearing the field as well makes IsShowingFullScreenAd answer false once the module is
        // detached.
        _showing?.Discard();
        _showing = null;
    }

    // ---- start ----

    /// <summary>The network's key; it is checked at start and never logged.</summary>
    public void SetSdkKey(string key) => _sdkKey = key ?? "";

    public void SetVerboseLogging(bool enabled) => _verbose = enabled;

    /// <summary>
    /// Test mode turns these messages on even when SetVerboseLogging(false) was called.
    /// </summary>
    public bool IsVerboseLoggingEnabled => _verbose || Options.TestMode;

    /// <summary>Starts the network; <see cref="OnSdkInitializedEvent"/> follows after the start-up delay.</summary>
    public void InitializeSdk()
    {
        // A start that is pending or has succeeded leaves _initAt at zero or above, so repeated
        // calls do nothing. Start sets it back to -1 when the key is missing, which lets a later
        // call try again.
        if (_initAt >= 0) return;
        _initAt = World.Time.UnscaledTime + Options.InitDelay;
        Verbose("starting");
    }

    public SdkConfiguration GetSdkConfiguration() => _configuration;

    /// <summary>The network's state in the log: started or not, each unit's kind and readiness (no ids, no key).</summary>
    public void ShowMediationDebugger()
    {
        var o = Options;
        var lines = new List<string>
        {
            string.Create(CultureInfo.InvariantCulture,
                $"House ads debugger: started {IsInitialized}, key {(_sdkKey.Length > 0 ? "set" : "missing")}, fill {o.Fill:0.##}, fail loads {o.FailLoads}, fail displays {o.FailDisplays}, offline {o.Offline}, test mode {o.TestMode}, {Creatives.Count} creatives."),
        };
        foreach (var u in _units.Values) lines.Add($"  {u.Format} unit: {u.State}");
        foreach (var b in _banners.Values) lines.Add($"  banner unit: {(b.Creative is null ? "not loaded" : "loaded")}, {(b.Visible ? "shown" : "hidden")} at {b.Position}");
        World.Log.Info(string.Join(Environment.NewLine, lines));
    }

    // ---- full-screen kinds ----

    public void LoadInterstitial(string adUnitId) => Load(AdFormat.Interstitial, adUnitId);
    public bool IsInterstitialReady(string adUnitId) => IsReady(AdFormat.Interstitial, adUnitId);
    public void ShowInterstitial(string adUnitId, string? placement = null) => Show(AdFormat.Interstitial, adUnitId, placement);

    public void LoadRewardedAd(string adUnitId) => Load(AdFormat.Rewarded, adUnitId);
    public bool IsRewardedAdReady(string adUnitId) => IsReady(AdFormat.Rewarded, adUnitId);
    public void ShowRewardedAd(string adUnitId, string? placement = null) => Show(AdFormat.Rewarded, adUnitId, placement);

    public void LoadAppOpenAd(string adUnitId) => Load(AdFormat.AppOpen, adUnitId);
    public bool IsAppOpenAdReady(string adUnitId) => IsReady(AdFormat.AppOpen, adUnitId);
    public void ShowAppOpenAd(string adUnitId, string? placement = null) => Show(AdFormat.AppOpen, adUnitId, placement);

    /// <summary>Closes the full-screen advertisement on screen, as its close control does.</summary>
    public bool CloseFullScreenAd()
    {
        if (_showing is null) return false;
        _showing.Close();
        return true;
    }

    /// <summary>
    /// Expects a full-screen format: a banner would fall through to the AppOpen events, so the
    /// banner code raises Banner directly.
    /// </summary>
    private FullScreenAdEvents EventsOf(AdFormat format) => format switch
    {
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        _ => AppOpen,
    };

    /// <summary>
    /// These words also complete the setting name in the LoadRefusal message, for example
    /// ads.unit_ids.app_open, so they have to match the setting keys as well as read well in the
    /// log.
    /// </summary>
    private static string KindName(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        AdFormat.AppOpen => "app_open",
        _ => "banner",
    };

    /// <summary>
    /// The label that listeners receive as AdInfo.AdFormat; changing one changes what they see.
    /// </summary>
    private static string FormatLabel(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "INTER",
        AdFormat.Rewarded => "REWARDED",
        AdFormat.AppOpen => "APPOPEN",
        _ => "BANNER",
    };

    /// <summary>
    /// The outcome arrives later as a Loaded or LoadFailed callback. A refused request posts its
    /// failure without touching the unit.
    /// </summary>
    private void Load(AdFormat format, string adUnitId)
    {
        var events = EventsOf(format);
        if (LoadRefusal(format, adUnitId) is { } refusal)
        {
            Post(() => events.LoadFailed(adUnitId ?? "", refusal));
            return;
        }
        var unit = UnitOf(format, adUnitId);
        // A unit that is loading or holds an unshown advertisement ignores the request and posts
        // no callback for it, so the running load or the ready advertisement is kept.
        if (unit.State != UnitState.Idle) return;
        unit.State = UnitState.Loading;
        unit.DueAt = World.Time.UnscaledTime + Options.LoadDelayOf(format);
        Verbose($"loading a{(format == AdFormat.Interstitial ? "n" : "")} {KindName(format)} advertisement");
    }

    /// <summary>
    /// Returns the first reason that applies, or null when the load may go ahead: the missing id
    /// comes first, then the start, then the connection. Full-screen loads and banners share it.
    /// </summary>
    private ErrorInfo? LoadRefusal(AdFormat format, string? adUnitId)
    {
        if (string.IsNullOrEmpty(adUnitId))
            return new ErrorInfo(ErrorInfo.NoUnitId, $"no ad unit id is set for {KindName(format)} advertisements (setting ads.unit_ids.{KindName(format)})");
        if (!IsInitialized)
            return _sdkKey.Length == 0
                ? new ErrorInfo(ErrorInfo.SdkKeyMissing, "the network has no SDK key (setting ads.sdk_key)")
                : new ErrorInfo(ErrorInfo.NotInitialized, "the network has not started yet");
        if (Options.Offline) return new ErrorInfo(ErrorInfo.NoNetwork, "no internet connection");
        return null;
    }

    /// <summary>
    /// Only Load creates units, through this method. An id asked for under another format gets a
    /// fresh Idle unit in place of the old one, and anything the old one had loaded is dropped with
    /// it.
    /// </summary>
    private FullScreenUnit UnitOf(AdFormat format, string id)
    {
        if (!_units.TryGetValue(id, out var unit) || unit.Format != format)
        {
            unit = new FullScreenUnit(id, format);
            _units[id] = unit;
        }
        return unit;
    }

    /// <summary>
    /// Only looks the unit up: an empty id, an id that was not loaded, or one loaded under another
    /// format reads as not ready.
    /// </summary>
    private bool IsReady(AdFormat format, string adUnitId)
        => !string.IsNullOrEmpty(adUnitId) && _units.TryGetValue(adUnitId, out var u) && u.Format == format && u.State == UnitState.Ready;

    private void Show(AdFormat format, string adUnitId, string? placement)
    {
        var events = EventsOf(format);
        // DisplayFailed needs an AdInfo even when no advertisement was chosen, so the fallback
        // creative fills it in for the two refusals below.
        var empty = Info(adUnitId ?? "", format, HouseCreatives.Fallback, placement);
        if (string.IsNullOrEmpty(adUnitId) || !_units.TryGetValue(adUnitId, out var unit) || unit.Format != format || unit.State != UnitState.Ready)
        {
            Post(() => events.DisplayFailed(adUnitId ?? "", new ErrorInfo(ErrorInfo.NotReady, "no advertisement is ready to show"), empty));
            return;
        }
        // This refusal comes before the unit is set to Idle, so the loaded advertisement stays
        // ready for another Show after the present one closes.
        if (_showing is not null)
        {
            Post(() => events.DisplayFailed(adUnitId, new ErrorInfo(ErrorInfo.DisplayFailed, "another advertisement is on screen"), empty));
            return;
        }
        // showing uses up the loaded advertisement; the next one comes from a new load
        unit.State = UnitState.Idle;
        var creative = unit.Creative ?? HouseCreatives.Fallback;
        // Info is set whenever Resolve makes a unit Ready, and that state was checked above. The
        // copy carries this call's placement, which was unknown at load time.
        var info = unit.Info! with { Placement = placement ?? "" };
        var options = Options;
        // Checked after the unit went Idle, so a display that fails this way still uses up the
        // advertisement, and a new load is needed.
        if (options.FailDisplays)
        {
            Post(() => events.DisplayFailed(adUnitId, new ErrorInfo(ErrorInfo.DisplayFailed, "the advertisement could not be displayed (house_ads.fail_displays)"), info));
            return;
        }

        // Formats other than rewarded get null here, so ReceivedReward can be raised for rewarded
        // advertisements only.
        Action? onReward = format == AdFormat.Rewarded
            ? () => Post(() => events.ReceivedReward(adUnitId, new Reward("coins", 1), info))
            : null;
        _showing = new FullScreenAdView(format, creative, options,
            onClose: () => OnClosed(events, adUnitId, info),
            onClick: () => Post(() => events.Clicked(adUnitId, info)),
            onReward);
        // Play leaves the advertisement for its level: the click, the close, then the level
        _showing.Played += () =>
        {
            _showing?.Close();
            OpenLevel(creative);
        };
        // Pauses only a running game and remembers having done so; a game that was already paused
        // stays so after the close.
        if (!World.IsPaused)
        {
            _pausedWorld = true;
            World.SetPaused(true);
        }
        Verbose($"showing a{(format == AdFormat.Interstitial ? "n" : "")} {KindName(format)} advertisement for level {creative.Level}");
        Post(() => events.Displayed(adUnitId, info));
        Post(() => events.RevenuePaid(adUnitId, info));
    }

    private void OnClosed(FullScreenAdEvents events, string adUnitId, AdInfo info)
    {
        // Cleared before Hidden is posted, so a handler of that callback can show the next
        // advertisement without being refused.
        _showing = null;
        if (_pausedWorld)
        {
            _pausedWorld = false;
            // Something else may have resumed the game in the meantime, so the pause is lifted
            // only if it still holds.
            if (World.IsPaused) World.SetPaused(false);
        }
        Post(() => events.Hidden(adUnitId, info));
    }

    // ---- banners ----

    /// <summary>Creates (or re-creates) the banner of a unit; it loads and refreshes by itself, hidden until shown.</summary>
    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        if (string.IsNullOrEmpty(adUnitId))
        {
            Post(() => Banner.LoadFailed("", new ErrorInfo(ErrorInfo.NoUnitId, "no ad unit id is set for banners (setting ads.unit_ids.banner)")));
            return;
        }
        // Removes the old view first, since it would otherwise stay on screen with no unit left to
        // hide or destroy it. The new unit starts hidden, with default background and adaptive
        // setting.
        DestroyBanner(adUnitId);
        var b = new BannerUnit(adUnitId) { Position = position };
        _banners[adUnitId] = b;
        StartBannerLoad(b);
    }

    public void SetBannerExtraParameter(string adUnitId, string key, string value)
    {
        if (!_banners.TryGetValue(adUnitId ?? "", out var b)) return;
        // Other keys are ignored. Only the word true, in any letter case, switches the setting on,
        // so a value of 1 switches it off.
        if (key == "adaptive_banner")
        {
            b.Adaptive = string.Equals(value, "true", StringComparison.OrdinalIgnoreCase);
            b.View?.SetAdaptive(b.Adaptive);
        }
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (!_banners.TryGetValue(adUnitId ?? "", out var b)) return;
        b.Background = color;
        b.View?.SetBackground(color);
    }

    public void UpdateBannerPosition(string adUnitId, BannerPosition position)
    {
        if (!_banners.TryGetValue(adUnitId ?? "", out var b)) return;
        // A number outside the enum, such as 12, is replaced by BottomCenter, and BannerPositionOf
        // then reports that.
        b.Position = Enum.IsDefined(position) ? position : BannerPosition.BottomCenter;
        b.View?.SetPosition(b.Position);
    }

    public void ShowBanner(string adUnitId)
    {
        if (!_banners.TryGetValue(adUnitId ?? "", out var b)) return;
        // Remembered even when nothing has loaded yet: UpdateBannerView then returns at once, and
        // ResolveBanner calls it again when a creative arrives.
        b.Visible = true;
        UpdateBannerView(b);
    }

    public void HideBanner(string adUnitId)
    {
        if (!_banners.TryGetValue(adUnitId ?? "", out var b)) return;
        b.Visible = false;
        // The view is kept for the next ShowBanner. While hidden, a banner that has a creative
        // starts no new refresh; one still without a creative keeps trying.
        if (b.View is not null) b.View.Visible = false;
    }

    public void DestroyBanner(string adUnitId)
    {
        // Taking the unit out of the dictionary also ends its pending load and its refreshes,
        // because Tick visits only the units it finds there. Callbacks already posted are still
        // delivered.
        if (!_banners.Remove(adUnitId ?? "", out var b)) return;
        b.View?.Destroy();
    }

    /// <summary>Whether the banner of a unit is on screen now.</summary>
    public bool IsBannerShowing(string adUnitId)
        => _banners.TryGetValue(adUnitId ?? "", out var b) && b.View is { Visible: true };

    /// <summary>Where the banner of a unit is, as the layout places it (null when it has no view).</summary>
    public Engine.UI.UIRect? BannerRect(string adUnitId)
        => _banners.TryGetValue(adUnitId ?? "", out var b) ? b.View?.Strip : null;

    /// <summary>The banner's position as the network applies it.</summary>
    public BannerPosition? BannerPositionOf(string adUnitId)
        => _banners.TryGetValue(adUnitId ?? "", out var b) ? b.Position : null;

    private void StartBannerLoad(BannerUnit b)
    {
        if (LoadRefusal(AdFormat.Banner, b.Id) is { } refusal)
        {
            b.Loading = false;
            // Tick tries again after ten seconds. A banner created at second 2, before the network
            // has started, reports a failure and is tried again at about second 12, with no new
            // call from the game.
            b.RefreshAt = World.Time.UnscaledTime + 10;
            Post(() => Banner.LoadFailed(b.Id, refusal));
            return;
        }
        b.Loading = true;
        b.DueAt = World.Time.UnscaledTime + Options.BannerLoadDelay;
    }

    private void UpdateBannerView(BannerUnit b)
    {
        // Needs both a wish to be shown and something to show; ShowBanner and ResolveBanner each
        // call this after supplying one of the two.
        if (!b.Visible || b.Creative is null) return;
        // A view whose root is no longer alive is built anew, and the stored settings are applied
        // to it again.
        if (b.View is null || !b.View.Root.IsAlive())
        {
            var id = b.Id;
            b.View = new BannerStrip("HouseBanner", 31000, "HouseBannerAction", Options.TestMode, () =>
            {
                // Info and Creative are read at the moment of the click, so after a refresh the
                // click counts for the advertisement now in the strip, not the one the view was
                // built with.
                if (b.Info is { } i) Post(() => Banner.Clicked(id, i));
                if (b.Creative is { } shown) OpenLevel(shown);
            });
            b.View.SetAdaptive(b.Adaptive);
            b.View.SetPosition(b.Position);
            b.View.SetBackground(b.Background);
            b.View.Show(b.Creative);
        }
        b.View.Visible = true;
        // Revenue is reported when a creative is first visible, not when it loads, so a banner
        // that stays hidden earns nothing.
        if (!b.Impressed && b.Info is { } info)
        {
            b.Impressed = true;
            var id = b.Id;
            Post(() => Banner.RevenuePaid(id, info));
        }
    }

    // ---- the frame ----

    private void Tick()
    {
        // One reading serves the whole frame. Unscaled time keeps the delays independent of the
        // game's time scale.
        double now = World.Time.UnscaledTime;
        if (_initAt >= 0 && !IsInitialized && now >= _initAt) Start();

        foreach (var unit in _units.Values)
            if (unit.State == UnitState.Loading && now >= unit.DueAt) Resolve(unit);

        foreach (var b in _banners.Values)
        {
            // A banner is either waiting for its load or for its next one. The next load starts
            // only if the banner is visible or has no creative yet.
            if (b.Loading && now >= b.DueAt) ResolveBanner(b, now);
            else if (!b.Loading && now >= b.RefreshAt && (b.Visible || b.Creative is null)) StartBannerLoad(b);
        }

        _showing?.Tick(World.Time.UnscaledDeltaTime);
        // Runs last, so what the steps above posted is delivered in this same frame, and handlers
        // may add units or banners because the loops over them are finished.
        Deliver();
    }

    private void Start()
    {
        IsInitialized = true;
        bool ok = _sdkKey.Trim().Length > 0;
        var o = Options;
        _configuration = new SdkConfiguration(ok, o.Country, o.TestMode);
        if (!ok)
        {
            // Back to the state before InitializeSdk, so the start can be requested again once a
            // key is set. The callback below still goes out, with a configuration that reports
            // failure.
            IsInitialized = false;
            _initAt = -1;
            World.Log.Error("House ads: no SDK key is set (setting ads.sdk_key); no advertisements will load.");
        }
        else Verbose("started");
        var config = _configuration;
        Post(() => OnSdkInitializedEvent?.Invoke(config));
    }

    private void Resolve(FullScreenUnit unit)
    {
        var events = EventsOf(unit.Format);
        var o = Options;
        // Checked at the end of the delay because the settings can change while a load is waiting.
        // With a fill of 0.8, a draw of 0.75 brings an advertisement and a draw of 0.8 does not.
        if (o.FailLoads || o.Offline || World.Random.Value >= o.Fill)
        {
            unit.State = UnitState.Idle;
            var error = o.FailLoads ? new ErrorInfo(ErrorInfo.NoFill, "loads fail (house_ads.fail_loads)")
                : o.Offline ? new ErrorInfo(ErrorInfo.NoNetwork, "no internet connection")
                : new ErrorInfo(ErrorInfo.NoFill, "no fill");
            var id = unit.Id;
            Post(() => events.LoadFailed(id, error));
            return;
        }
        unit.State = UnitState.Ready;
        unit.Creative = Pick();
        unit.Info = Info(unit.Id, unit.Format, unit.Creative, null);
        var ready = unit.Info;
        var unitId = unit.Id;
        Post(() => events.Loaded(unitId, ready));
    }

    private void ResolveBanner(BannerUnit b, double now)
    {
        b.Loading = false;
        var o = Options;
        if (o.FailLoads || o.Offline || World.Random.Value >= o.Fill)
        {
            // Only the retry time moves; a creative from an earlier load stays in the unit and on
            // screen.
            b.RefreshAt = now + 10;
            var error = o.FailLoads ? new ErrorInfo(ErrorInfo.NoFill, "loads fail (house_ads.fail_loads)") : new ErrorInfo(ErrorInfo.NoFill, "no fill");
            var failed = b.Id;
            Post(() => Banner.LoadFailed(failed, error));
            return;
        }
        b.Creative = Pick();
        b.Info = Info(b.Id, AdFormat.Banner, b.Creative, null);
        b.Impressed = false;
        b.RefreshAt = now + o.BannerRefresh;
        // An existing view gets the new creative here, even while hidden; UpdateBannerView below
        // fills only a view that it builds itself.
        b.View?.Show(b.Creative);
        var info = b.Info;
        var id = b.Id;
        Post(() => Banner.Loaded(id, info));
        UpdateBannerView(b);
    }

    /// <summary>A creative of a level the game holds (the game's own art when it holds none of them).</summary>
    private HouseCreative Pick()
    {
        var list = Creatives;
        if (Levels is { } levels)
        {
            _held.Clear();
            // Leaves out the fallback creative, whose level is 0. If nothing remains, the fallback
            // is still returned below, as an advertisement that opens no level.
            foreach (var c in list)
                if (c.Level > 0 && levels.Holds(c.Level)) _held.Add(c);
            list = _held;
        }
        return list.Count == 0 ? HouseCreatives.Fallback : list[World.Random.Range(0, list.Count)];
    }

    // after the callbacks posted so far (the click and the close), so the level opens on a running game
    private void OpenLevel(HouseCreative creative)
    {
        // The fallback creative has level 0, and without Levels there is nothing to open a level
        // with; in both cases a press ends here.
        if (creative.Level <= 0 || Levels is not { } levels) return;
        int level = creative.Level;
        Post(() =>
        {
            // Asked again because the callback runs later than the pick, and the creative may have
            // been chosen while Levels was not set.
            if (levels.Holds(level)) levels.Open(level);
            else World.Log.Warning($"House ads: level {level} is not in the game; the advertisement opens nothing.");
        });
    }

    /// <summary>
    /// Revenue is for one impression while the option is a price per thousand, hence the division:
    /// 5 becomes 0.005. A creative with the id cups gets the network placement house_cups.
    /// </summary>
    private AdInfo Info(string unitId, AdFormat format, HouseCreative creative, string? placement)
        => new(unitId, FormatLabel(format), NetworkName, "house_" + creative.Id, placement ?? "", creative.Id,
            Options.EcpmOf(format) / 1000.0, "exact");

    private void Post(Action callback) => _callbacks.Enqueue(callback);

    private void Deliver()
    {
        // callbacks posted while these run wait for the next frame
        while (_callbacks.Count > 0) _running.Enqueue(_callbacks.Dequeue());
        while (_running.Count > 0)
        {
            var callback = _running.Dequeue();
            // Caught for each callback separately, so a handler that throws is logged and the
            // remaining callbacks still run.
            try { callback(); }
            catch (Exception e) { World.Log.Exception(e); }
        }
    }

    private void Verbose(string what)
    {
        if (IsVerboseLoggingEnabled) World.Log.Info("House ads: " + what + ".");
    }
}
