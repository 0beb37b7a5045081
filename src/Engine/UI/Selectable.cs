using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Base of the pressable controls. A press shows while the finger stays on the control: the
/// control sinks and shrinks a little; it acts when the finger is lifted on it.
/// </summary>
public abstract class Selectable : Behaviour
{
    /// <summary>How far a pressed control sinks, in canvas units.</summary>
    public const float PressSink = 6f;
    /// <summary>Scale of a pressed control.</summary>
    public const float PressScale = 0.95f;
    private const float PressSeconds = 0.06f;
    private const float ReleaseSeconds = 0.1f;

    [SerializeField] private bool interactable = true;
    [SerializeField] private bool pressFeedback = true;
    [SerializeField] private Color disabledTint = new(0.78f, 0.78f, 0.78f, 0.6f);

    [NonSerialized] private int _pressCount;
    [NonSerialized] private bool _inside;
    [NonSerialized] private float _pressAmount;

    public bool Interactable { get => interactable; set => interactable = value; }

    /// <summary>Whether presses sink and shrink the control.</summary>
    public bool PressFeedback { get => pressFeedback; set => pressFeedback = value; }

    /// <summary>Colour the control's branch is multiplied with while it cannot be used.</summary>
    public Color DisabledTint { get => disabledTint; set => disabledTint = value; }

    /// <summary>True while a finger that went down on the control is still on it.</summary>
    public bool IsPressed => _pressCount > 0 && _inside;

    /// <summary>How far the press animation has gone (0 up, 1 fully pressed).</summary>
    public float PressAmount => _pressAmount;

    /// <summary>Usable now: interactable, active and enabled, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>The control's own frame (as laid out, without the press animation).</summary>
    public UIFrame? Frame => UILayout.FrameOf(GameObject);

    internal void PointerDown() { _pressCount++; _inside = true; }

    internal void PointerInside(bool inside) => _inside = inside;

    internal void PointerReleased()
    {
        if (_pressCount > 0) _pressCount--;
    }

    /// <summary>The tap landed: what the control does.</summary>
    protected internal abstract void Activate();

    protected override void OnDisable()
    {
        _pressCount = 0;
        _pressAmount = 0;
    }

    internal UIFrame AnimatePress(UIFrame frame, float dt)
    {
        float target = IsPressed && pressFeedback ? 1f : 0f;
        if (_pressAmount != target)
        {
            float step = dt / (target > _pressAmount ? PressSeconds : ReleaseSeconds);
            _pressAmount = Mathf.MoveTowards(_pressAmount, target, step);
        }
        if (_pressAmount <= 0f) return frame;
        float k = 1f - (1f - PressScale) * _pressAmount;
        var c = frame.Center;
        var press = Matrix3x2.CreateTranslation(-c) * Matrix3x2.CreateScale(k) * Matrix3x2.CreateTranslation(c.X, c.Y - PressSink * _pressAmount);
        return new UIFrame(press * frame.LocalToScreen, frame.Rect);
    }
}
