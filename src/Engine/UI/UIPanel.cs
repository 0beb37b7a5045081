using System.Numerics;
using Engine.Tweens;

namespace Engine.UI;

using Tweens = Engine.Tweens.Tweens;

public enum PanelState { Hidden, Showing, Visible, Hiding }

/// <summary>
/// The animated part of a screen: shows by fading in while growing from 0.8 to full size
/// (0.25 s, out-back) and hides by fading out while shrinking to 0.9 (0.2 s, in-quad). While hidden
/// it takes no touches; it stops taking taps the moment it starts hiding. It works through the
/// <see cref="CanvasGroup"/> on its object (added when missing) and scales
/// <see cref="AnimatedContent"/> (its own transform when not set). Animations run on unscaled
/// time, so screens still open while the game's clock is slowed or stopped.
/// </summary>
public sealed class UIPanel : Behaviour
{
    [SerializeField] private Transform? animatedContent;
    [SerializeField] private bool startVisible;
    [SerializeField] private bool deactivateWhenHidden;
    [SerializeField] private float showDuration = 0.25f;
    [SerializeField] private float hideDuration = 0.2f;
    [SerializeField] private float showFromScale = 0.8f;
    [SerializeField] private float hideToScale = 0.9f;
    [SerializeField] private Ease showEase = Ease.OutBack;
    [SerializeField] private Ease hideEase = Ease.InQuad;

    [NonSerialized] private PanelState _state;
    [NonSerialized] private CanvasGroup? _group;
    [NonSerialized] private Vector3 _restScale = Vector3.One;
    [NonSerialized] private Tween? _fade, _scale;
    [NonSerialized] private bool _ready;
    [NonSerialized] private bool _activatingToShow;

    public Transform? AnimatedContent { get => animatedContent; set => animatedContent = value; }
    /// <summary>Whether the panel is shown when it is created (else it starts hidden).</summary>
    public bool StartVisible { get => startVisible; set => startVisible = value; }
    /// <summary>Deactivate the panel's object once it has hidden.</summary>
    public bool DeactivateWhenHidden { get => deactivateWhenHidden; set => deactivateWhenHidden = value; }
    public float ShowDuration { get => showDuration; set => showDuration = MathF.Max(0f, value); }
    public float HideDuration { get => hideDuration; set => hideDuration = MathF.Max(0f, value); }
    public float ShowFromScale { get => showFromScale; set => showFromScale = value; }
    public float HideToScale { get => hideToScale; set => hideToScale = value; }
    public Ease ShowEase { get => showEase; set => showEase = value; }
    public Ease HideEase { get => hideEase; set => hideEase = value; }

    public PanelState State => _state;

    /// <summary>Shown or on its way to being shown.</summary>
    public bool IsVisible => _state is PanelState.Showing or PanelState.Visible;

    public event Action? ShowStarted;
    public event Action? ShowCompleted;
    public event Action? HideStarted;
    public event Action? HideCompleted;

    private Transform Content => animatedContent.IsAlive() ? animatedContent : Transform;

    protected override void Awake() => EnsureReady();

    private void EnsureReady()
    {
        if (_ready) return;
        _ready = true;
        _group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        var s = Content.LocalScale;
        _restScale = s == Vector3.Zero ? Vector3.One : s;
        if (startVisible) Apply(PanelState.Visible, 1f, _restScale);
        else
        {
            Apply(PanelState.Hidden, 0f, _restScale);
            if (deactivateWhenHidden && !_activatingToShow) GameObject.SetActive(false);
        }
    }

    /// <summary>Plays the entry animation; a panel already shown or showing stays as it is.</summary>
    public void Show()
    {
        if (IsDestroyed) return;
        Activate();
        EnsureReady();
        if (IsVisible) return;
        bool fromHidden = _state == PanelState.Hidden;
        StopAnimation();
        _state = PanelState.Showing;
        _group!.Interactable = true;
        _group.BlocksRaycasts = true;
        if (fromHidden)
        {
            _group.Alpha = 0f;
            Content.LocalScale = _restScale * showFromScale;
        }
        Raise(ShowStarted);
        if (showDuration <= 0f) { FinishShow(); return; }
        var group = _group;
        _fade = Tweens.Float(group.Alpha, 1f, showDuration, a => group.Alpha = a)
            .SetEase(Ease.OutQuad).SetUpdate(true).SetTarget(this);
        _scale = Content.TweenScale(_restScale, showDuration).SetEase(showEase).SetUpdate(true)
            .OnComplete(FinishShow);
    }

    /// <summary>Plays the exit animation, then the panel is hidden (and deactivated when so configured).</summary>
    public void Hide()
    {
        if (IsDestroyed) return;
        EnsureReady();
        if (_state is PanelState.Hidden or PanelState.Hiding) return;
        StopAnimation();
        _state = PanelState.Hiding;
        _group!.Interactable = false;
        Raise(HideStarted);
        if (hideDuration <= 0f || !IsActiveAndEnabled) { FinishHide(); return; }
        var group = _group;
        _fade = Tweens.Float(group.Alpha, 0f, hideDuration, a => group.Alpha = a)
            .SetEase(hideEase).SetUpdate(true).SetTarget(this);
        _scale = Content.TweenScale(_restScale * hideToScale, hideDuration).SetEase(hideEase).SetUpdate(true)
            .OnComplete(FinishHide);
    }

    /// <summary>Shown at once, without the animation or the start and end events.</summary>
    public void ShowImmediately()
    {
        if (IsDestroyed) return;
        Activate();
        EnsureReady();
        StopAnimation();
        Apply(PanelState.Visible, 1f, _restScale);
    }

    /// <summary>Hidden at once, without the animation or the start and end events.</summary>
    public void HideImmediately()
    {
        if (IsDestroyed) return;
        EnsureReady();
        StopAnimation();
        Apply(PanelState.Hidden, 0f, _restScale);
        if (deactivateWhenHidden) GameObject.SetActive(false);
    }

    protected override void OnDestroy() => StopAnimation();

    private void Activate()
    {
        if (GameObject.ActiveSelf) return;
        _activatingToShow = true;
        try { GameObject.SetActive(true); }
        finally { _activatingToShow = false; }
    }

    private void FinishShow()
    {
        _fade?.Kill();
        _fade = _scale = null;
        Apply(PanelState.Visible, 1f, _restScale);
        Raise(ShowCompleted);
    }

    private void FinishHide()
    {
        _fade?.Kill();
        _fade = _scale = null;
        Apply(PanelState.Hidden, 0f, _restScale * hideToScale);
        Raise(HideCompleted);
        if (deactivateWhenHidden && _state == PanelState.Hidden && !IsDestroyed) GameObject.SetActive(false);
    }

    private void Apply(PanelState state, float alpha, Vector3 scale)
    {
        _state = state;
        _group!.Alpha = alpha;
        _group.Interactable = state == PanelState.Visible;
        _group.BlocksRaycasts = state == PanelState.Visible;
        Content.LocalScale = scale;
    }

    private void StopAnimation()
    {
        _fade?.Kill();
        _scale?.Kill();
        _fade = _scale = null;
    }

    private void Raise(Action? handlers)
    {
        if (handlers is null) return;
        try { handlers(); }
        catch (Exception e) { (GameObject.World ?? World.Current).Log.Exception(e, this); }
    }
}
