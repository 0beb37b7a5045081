/*
 * Shows one advertisement over the game and drives it from creation to close. The constructor
 * builds the card for the given format, and Tick advances a single elapsed clock that the fade,
 * the countdown and the reward all depend on. Refresh turns that clock into what the labels, the
 * bar and the close button show. Results leave through the click, reward and close callbacks. The
 * view ends with Close, which reports, or Discard, which does not; after either one, Tick and the
 * buttons do nothing, so the next advertisement needs a new instance.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Vamdra.Sdk.HouseAds;

/// <summary>
/// A full-screen house advertisement drawn over everything: a dimmed backdrop that takes every
/// touch, a card with the creative, and a close control. An interstitial can be closed after a
/// short countdown; a rewarded one grants its reward when its countdown has run out (closing it
/// earlier is a skip); an app-open one can be closed at once.
/// </summary>
internal sealed class FullScreenAdView
{
    /// <summary>
    /// Higher than BannerView's 30500, so the advertisement covers that banner.
    /// </summary>
    public const int SortingOrder = 32000;
    public const string RootName = "HouseAd";
    public const string CloseName = "HouseAdClose";
    public const string ActionName = "HouseAdAction";
    public const string CountdownName = "HouseAdCountdown";
    public const string RewardName = "HouseAdReward";

    private const float AppearSeconds = 0.25f;
    private static readonly Vector2 CardSize = new(920, 1560);

    private readonly AdFormat _format;
    private readonly HouseCreative _creative;
    private readonly float _waitSeconds;
    private readonly Action _onClose;
    private readonly Action _onClick;
    private readonly Action? _onReward;
    private readonly CanvasGroup _group;
    private readonly Transform _card;
    private readonly Button _close;
    /// <summary>
    /// Null unless this is an interstitial with a wait above zero; Refresh takes null to mean that
    /// there is no hidden close button to bring back.
    /// </summary>
    private readonly Label? _countdown;
    private readonly Label? _rewardLabel;
    private readonly UIRect? _rewardFill;
    private float _elapsed;
    /// <summary>
    /// The whole second last written to a label, so the text is set only when the number changes. A
    /// real count is never -1, so the first Refresh always writes. The countdown and the reward
    /// label can share the field because a view has at most one of them.
    /// </summary>
    private int _shownSeconds = -1;
    private bool _rewarded;
    private bool _closed;

    public FullScreenAdView(AdFormat format, HouseCreative creative, HouseAdsOptions options, Action onClose, Action onClick, Action? onReward)
    {
        _format = format;
        _creative = creative;
        _onClose = onClose;
        _onClick = onClick;
        _onReward = onReward;
        _waitSeconds = format switch
        {
            AdFormat.Rewarded => options.RewardedDuration,
            AdFormat.Interstitial => options.InterstitialCloseDelay,
            _ => 0f,
        };

        var (root, _) = AdUi.Canvas(RootName, SortingOrder);
        Root = root;
        _group = root.AddComponent<CanvasGroup>();
        _group.Alpha = 0f;

        var backdrop = AdUi.Stretch("HouseAdBackdrop", root.Transform);
        backdrop.GameObject.AddComponent<RawImage>().Color = AdUi.Backdrop;

        var card = AdUi.Element("HouseAdCard", root.Transform, new Vector2(0.5f, 0.5f), CardSize);
        AdUi.Sliced(card, AdUi.Panel, Color.White);
        _card = card.Transform;

        AdUi.AdBadge(card.Transform, new Vector2(0, 1), new Vector2(48, -48), options.TestMode).Pivot = new Vector2(0, 1);

        // The pieces hang from the card's top edge by their own top edges: the picture covers 150
        // to 910, the title 940 to 1070 and the pitch 1070 to 1190. Making one taller means moving
        // those below it.
        var art = AdUi.Element("HouseAdArt", card.Transform, new Vector2(0.5f, 1), new Vector2(760, 760), new Vector2(0, -150), new Vector2(0.5f, 1));
        AdUi.Picture(art, AdUi.CreativeSprite(creative));

        bool appOpen = format == AdFormat.AppOpen;
        var title = AdUi.Element("HouseAdTitle", card.Transform, new Vector2(0.5f, 1), new Vector2(840, 130), new Vector2(0, -940), new Vector2(0.5f, 1));
        AdUi.Text(title, appOpen ? "Welcome back!" : creative.Title, 80, AdUi.Ink);
        var pitch = AdUi.Element("HouseAdPitch", card.Transform, new Vector2(0.5f, 1), new Vector2(840, 120), new Vector2(0, -1070), new Vector2(0.5f, 1));
        AdUi.Text(pitch, appOpen ? $"Next up: {creative.Title}" : creative.Pitch, 52, AdUi.Ink);

        string cta = creative.Level > 0 ? "Play it now" : "Play now";
        var action = AdUi.TextButton(ActionName, card.Transform, new Vector2(0.5f, 0), new Vector2(640, 150), new Vector2(0, 56), AdUi.ButtonPrimary, cta, 64, AdUi.Ink);
        action.Clicked += Click;

        _close = AdUi.CloseButton(CloseName, card.Transform, new Vector2(1, 1), new Vector2(-36, -36));
        _close.GetComponent<UIRect>()!.Pivot = new Vector2(1, 1);
        _close.Clicked += Close;

        // With a wait of zero this is skipped and the close button is there from the start. A
        // rewarded view also keeps its button, so it can be closed early, in which case the reward
        // callback never runs.
        if (format == AdFormat.Interstitial && _waitSeconds > 0)
        {
            _close.GameObject.SetActive(false);
            // Same size, corner and offset as the close button, which takes its place when the
            // count ends.
            var count = AdUi.Element(CountdownName, card.Transform, new Vector2(1, 1), new Vector2(120, 120), new Vector2(-36, -36), new Vector2(1, 1));
            var ring = count.GameObject.AddComponent<Engine.UI.Image>();
            ring.Sprite = Engine.Rendering.Sprites.Load(AdUi.Badge);
            ring.Type = ImageType.Sliced;
            ring.SliceBorder = AdUi.SliceBorder;
            ring.RaycastTarget = false;
            _countdown = AdUi.Text(AdUi.Stretch("HouseAdCountdownText", count.Transform, 0, 8, 0, 0), "", 56, AdUi.Ink);
        }

        if (format == AdFormat.Rewarded)
        {
            var label = AdUi.Element(RewardName, card.Transform, new Vector2(0.5f, 0), new Vector2(760, 64), new Vector2(0, 282));
            _rewardLabel = AdUi.Text(label, "", 48, AdUi.Ink);
            var track = AdUi.Element("HouseAdRewardTrack", card.Transform, new Vector2(0.5f, 0), new Vector2(760, 36), new Vector2(0, 236));
            var trackImage = track.GameObject.AddComponent<Engine.UI.Image>();
            trackImage.Color = new Color(0.169f, 0.176f, 0.259f, 0.15f);
            trackImage.RaycastTarget = false;
            // The pivot on the left edge makes the bar grow to the right as Refresh widens it from
            // 0 to 760.
            _rewardFill = AdUi.Element("HouseAdRewardFill", track.Transform, new Vector2(0, 0.5f), new Vector2(0, 36), Vector2.Zero, new Vector2(0, 0.5f));
            var fill = _rewardFill.GameObject.AddComponent<Engine.UI.Image>();
            fill.Color = AdUi.Primary;
            fill.RaycastTarget = false;
        }

        // The same scale Tick computes at time zero, so the card does not jump on the first tick.
        // Refresh then fills in the starting numbers before any tick has run.
        _card.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        Refresh();
    }

    public GameObject Root { get; }

    public AdFormat Format => _format;

    public HouseCreative Creative => _creative;

    /// <summary>True once a rewarded advertisement has run long enough to grant its reward.</summary>
    public bool RewardEarned => _rewarded;

    /// <summary>Advances the countdowns and the appearing animation (real time: the game is paused under the advertisement).</summary>
    public void Tick(float unscaledDelta)
    {
        if (_closed) return;
        _elapsed += unscaledDelta;
        // Reaches 1 after 0.25 seconds and is held there, so later ticks leave the card opaque and
        // at full size. At 0.125 seconds it is 0.5, which OutQuad turns into an alpha of 0.75.
        float appear = Math.Clamp(_elapsed / AppearSeconds, 0f, 1f);
        _group.Alpha = Easing.Evaluate(Ease.OutQuad, appear);
        // OutBack overshoots its end value, so the card grows slightly past full size before it
        // settles at 1.
        float s = 0.8f + 0.2f * Easing.Evaluate(Ease.OutBack, appear);
        _card.LocalScale = new Vector3(s, s, 1f);
        Refresh();
        if (_format == AdFormat.Rewarded && !_rewarded && _elapsed >= _waitSeconds)
        {
            // The flag is set first so the reward is granted once and RewardEarned is already true
            // inside the callback. The second Refresh is needed because the one above ran before
            // the flag changed. The callback comes last, so it may close the view without anything
            // here touching it afterwards.
            _rewarded = true;
            Refresh();
            _onReward?.Invoke();
        }
    }

    private void Refresh()
    {
        float left = Math.Max(0f, _waitSeconds - _elapsed);
        // Rounded up so that a started second still counts: with a wait of 2, the label reads 2 at
        // 0.5 seconds elapsed (1.5 left) and 1 at 1 second. It does not reach 0 until the wait is
        // over.
        int seconds = (int)MathF.Ceiling(left);
        if (_countdown is not null)
        {
            if (left <= 0f)
            {
                // The label sits inside the badge element, so the parent is switched off to hide
                // both.
                if (_countdown.GameObject.Transform.Parent is { } holder && holder.GameObject.ActiveSelf) holder.GameObject.SetActive(false);
                if (!_close.GameObject.ActiveSelf) _close.GameObject.SetActive(true);
            }
            else if (seconds != _shownSeconds)
            {
                _shownSeconds = seconds;
                _countdown.Text = seconds.ToString(CultureInfo.InvariantCulture);
            }
        }
        if (_rewardLabel is not null && _rewardFill is not null)
        {
            // A zero duration counts as finished, which also avoids dividing by zero. Otherwise
            // 2.5 of 5 seconds gives 0.5, a bar 380 wide.
            float done = _waitSeconds <= 0 ? 1f : Math.Clamp(_elapsed / _waitSeconds, 0f, 1f);
            _rewardFill.SizeDelta = new Vector2(760f * done, 36f);
            if (_rewarded) _rewardLabel.Text = "Reward earned! Close to collect it";
            else if (seconds != _shownSeconds)
            {
                _shownSeconds = seconds;
                _rewardLabel.Text = $"Reward in {seconds} s";
            }
        }
    }

    /// <summary>Raised after the network's click when Play is pressed; the network closes the advertisement and opens its level.</summary>
    public event Action? Played;

    /// <summary>
    /// Leaves the view open; closing it is up to whoever handles the callback or the event.
    /// </summary>
    private void Click()
    {
        if (_closed) return;
        _onClick();
        Played?.Invoke();
    }

    /// <summary>Closes the advertisement (the close control does this).</summary>
    public void Close()
    {
        if (_closed) return;
        // Set before the callback, so a handler that calls Close again returns at once and the
        // close is reported only once.
        _closed = true;
        if (Root.IsAlive()) EngineObject.Destroy(Root);
        _onClose();
    }

    /// <summary>Removes the view without reporting a close (the network is shutting down).</summary>
    public void Discard()
    {
        _closed = true;
        if (Root.IsAlive()) EngineObject.DestroyImmediate(Root);
    }
}
