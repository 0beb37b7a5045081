/*
 * Turns drags, wheel notches and leftover speed into changes of the content's AnchoredPosition. A
 * drag runs through BeginDrag, Drag and EndDrag, and Drag does nothing until BeginDrag has stored
 * both start points. LateUpdate samples the speed during the drag, then glides or springs the
 * content once it ends. UpdateBounds fills the shared bounds fields, and CalculateOffset reads
 * them, so the first must succeed before the second is called. The normalized positions use the
 * same bounds to convert between a 0 to 1 value and a content position.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Unrestricted makes CalculateOffset return zero, so no limit applies. Clamped applies that offset
/// in full, while Elastic gives part of it back during a drag and springs the rest away in
/// LateUpdate.
/// </summary>
public enum MovementType
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted,
    /// <summary>The content may be pulled past its ends and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its ends.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: a finger dragged anywhere over it moves <see cref="Content"/> inside
/// <see cref="Viewport"/> (this object's rectangle when not set), with inertia after the release and
/// an elastic pull at the ends; the mouse wheel scrolls too. Put a <see cref="RectMask"/> on the
/// viewport to clip the content. Distances are canvas units.
/// </summary>
public sealed class ScrollRect : Behaviour
{
    [SerializeField] private UIRect? content;
    [SerializeField] private UIRect? viewport;
    [SerializeField] private bool horizontal;
    [SerializeField] private bool vertical = true;
    [SerializeField] private MovementType movementType = MovementType.Elastic;
    [SerializeField] private float elasticity = 0.1f;
    [SerializeField] private bool inertia = true;
    /// <summary>
    /// Raised to the power of dt each frame, so the glide does not depend on the frame rate: 1000
    /// units a second falls to 135 after one second.
    /// </summary>
    [SerializeField] private float decelerationRate = 0.135f;
    [SerializeField] private float scrollSensitivity = 120f;

    [NonSerialized] private bool _dragging;
    /// <summary>
    /// Set by Wheel and cleared by BeginDrag; while set, the elastic spring uses three times the
    /// elasticity as its smoothing time.
    /// </summary>
    [NonSerialized] private bool _scrolledByWheel;
    [NonSerialized] private Vector2 _pointerStart;
    [NonSerialized] private Vector2 _contentStart;
    [NonSerialized] private Vector2 _velocity;
    [NonSerialized] private Vector2 _prevPosition;
    /// <summary>
    /// Valid only after UpdateBounds returned true, and measured for the content's position at that
    /// moment.
    /// </summary>
    [NonSerialized] private Vector2 _viewMin, _viewMax, _contentMin, _contentMax;

    public UIRect? Content { get => content; set => content = value; }
    public UIRect? Viewport { get => viewport; set => viewport = value; }
    public bool Horizontal { get => horizontal; set => horizontal = value; }
    public bool Vertical { get => vertical; set => vertical = value; }
    public MovementType MovementType { get => movementType; set => movementType = value; }
    /// <summary>Seconds the content takes to spring back from past an end.</summary>
    public float Elasticity { get => elasticity; set => elasticity = MathF.Max(0.001f, value); }
    public bool Inertia { get => inertia; set => inertia = value; }
    /// <summary>Fraction of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get => decelerationRate; set => decelerationRate = Mathf.Clamp01(value); }
    /// <summary>Canvas units moved per notch of the mouse wheel.</summary>
    public float ScrollSensitivity { get => scrollSensitivity; set => scrollSensitivity = value; }

    /// <summary>
    /// Canvas units per second. A value set here glides on only with inertia; without it LateUpdate
    /// zeroes the speed inside the limits.
    /// </summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    /// <summary>0 shows the bottom of the content, 1 its top.</summary>
    public float VerticalNormalizedPosition
    {
        get => NormalizedOf(1);
        set => SetNormalized(1, value);
    }

    /// <summary>0 shows the left of the content, 1 its right.</summary>
    public float HorizontalNormalizedPosition
    {
        get => NormalizedOf(0);
        set => SetNormalized(0, value);
    }

    /// <summary>
    /// Ends the glide but not a drag, and elastic content past an end still springs back, because
    /// its offset is not zero.
    /// </summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    private UIRect? ViewRect => viewport.IsAlive() ? viewport : GetComponent<UIRect>();

    // ---- finger and wheel, from the interface input ----

    internal void PointerDown() => _velocity = Vector2.Zero;

    internal void BeginDrag(Vector2 screen)
    {
        // If the point cannot be mapped into the viewport, _dragging stays as it was and no new
        // start points take effect.
        if (!content.IsAlive() || !UpdateBounds() || !ToViewLocal(screen, out _pointerStart)) return;
        _contentStart = content.AnchoredPosition;
        _dragging = true;
        _scrolledByWheel = false;
    }

    internal void Drag(Vector2 screen)
    {
        if (!_dragging || !content.IsAlive() || !UpdateBounds() || !ToViewLocal(screen, out var local)) return;
        // Measured from the start of the drag, not from the last event, so the shortening done by
        // the rubber band does not build up.
        var position = _contentStart + (local - _pointerStart);
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // The offset has already put the content back at its end; this lets part of the pull
            // show again. In a view 1000 wide, a pull of 100 past the end shows as about 52.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewMax.X - _viewMin.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewMax.Y - _viewMin.Y);
        }
        SetContentPosition(position);
    }

    /// <summary>
    /// Leaves _velocity alone, so LateUpdate can carry the content on from the speed of the drag.
    /// </summary>
    internal void EndDrag() => _dragging = false;

    internal void Wheel(float notches)
    {
        if (!content.IsAlive() || !UpdateBounds()) return;
        var delta = Vector2.Zero;
        // Y points up, so a positive notch lowers the content and shows what is above. The wheel
        // moves the horizontal axis only when vertical scrolling is off.
        if (vertical) delta.Y = -notches * scrollSensitivity;
        else if (horizontal) delta.X = notches * scrollSensitivity;
        var position = content.AnchoredPosition + delta;
        // the wheel never pulls past an end: it stops there
        if (movementType != MovementType.Unrestricted) position += CalculateOffset(position - content.AnchoredPosition);
        _velocity = Vector2.Zero;
        _scrolledByWheel = true;
        SetContentPosition(position);
    }

    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (!content.IsAlive() || !UpdateBounds()) return;
        // Unscaled time keeps the scrolling alive when game time is slowed or paused.
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        var offset = CalculateOffset(Vector2.Zero);
        var current = content.AnchoredPosition;
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = current;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float vel = axis == 0 ? _velocity.X : _velocity.Y;
                float pos = axis == 0 ? position.X : position.Y;
                // The spring works even with inertia off. It starts from the speed left by the
                // drag, so a fast release can first carry the content further out.
                if (movementType == MovementType.Elastic && off != 0)
                {
                    float smooth = _scrolledByWheel ? elasticity * 3f : elasticity;
                    pos = SmoothDamp(pos, pos + off, ref vel, smooth, dt);
                    if (MathF.Abs(vel) < 1f) vel = 0f;
                    if (MathF.Abs(off) < 0.01f) { pos += off; vel = 0f; }
                }
                else if (inertia)
                {
                    vel *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(vel) < 1f) vel = 0f;
                    pos += vel * dt;
                }
                else vel = 0f;
                if (axis == 0) { position.X = pos; _velocity.X = vel; }
                else { position.Y = pos; _velocity.Y = vel; }
            }
            // The bounds still describe the position at the start of the frame, so the limit is
            // checked with the whole movement since then.
            if (movementType == MovementType.Clamped) position += CalculateOffset(position - current);
            SetContentPosition(position);
        }
        if (_dragging && inertia)
        {
            // Blends towards the newest speed, by about a sixth per frame at 60 frames a second,
            // so one uneven frame does not decide the glide.
            var fresh = (content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, fresh, MathF.Min(1f, dt * 10f));
        }
        // Stored with or without a drag, so the first speed sample of a drag does not include
        // earlier movement.
        _prevPosition = content.AnchoredPosition;
    }

    // ---- bounds ----

    private bool ToViewLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        return ViewRect is { } v && UILayout.FrameOf(v.GameObject) is { } f && f.TryToLocal(screen, out local);
    }

    /// <summary>The viewport's rectangle and the content's box, both in the viewport's local space.</summary>
    private bool UpdateBounds()
    {
        if (ViewRect is not { } v || UILayout.FrameOf(v.GameObject) is not { } vf) return false;
        if (!content.IsAlive() || UILayout.FrameOf(content.GameObject) is not { } cf) return false;
        // A transform flattened to zero scale has no inverse; callers stop on false.
        if (!Matrix3x2.Invert(vf.LocalToScreen, out var toView)) return false;
        _viewMin = new Vector2(vf.XMin, vf.YMin);
        _viewMax = new Vector2(vf.XMax, vf.YMax);

        // All four corners are needed because the content may be turned or scaled relative to the
        // viewport; the result is the upright box around them.
        cf.Corners(out var a, out var b, out var c, out var d);
        var pa = Vector2.Transform(a, toView); var pb = Vector2.Transform(b, toView);
        var pc = Vector2.Transform(c, toView); var pd = Vector2.Transform(d, toView);
        var min = Vector2.Min(Vector2.Min(pa, pb), Vector2.Min(pc, pd));
        var max = Vector2.Max(Vector2.Max(pa, pb), Vector2.Max(pc, pd));

        // content smaller than the view is treated as view-sized, placed by its pivot
        var size = max - min;
        var center = (min + max) * 0.5f;
        var viewSize = _viewMax - _viewMin;
        var pivot = content.Pivot;
        // The added room goes opposite the pivot. With a view 1000 high, content 400 high and
        // pivot Y 1, the centre drops by 300, so the top edge stays and the room lies below.
        if (viewSize.X > size.X) { center.X -= (viewSize.X - size.X) * (pivot.X - 0.5f); size.X = viewSize.X; }
        if (viewSize.Y > size.Y) { center.Y -= (viewSize.Y - size.Y) * (pivot.Y - 0.5f); size.Y = viewSize.Y; }
        _contentMin = center - size * 0.5f;
        _contentMax = center + size * 0.5f;
        return true;
    }

    /// <summary>How far the content must move to be back inside its limits after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        // UpdateBounds makes the box at least view-sized, so an axis can have a gap on one side
        // only. If the view's top is at 500 and the content's at 460, the offset is +40.
        var min = _contentMin + delta;
        var max = _contentMax + delta;
        if (horizontal)
        {
            if (min.X > _viewMin.X) offset.X = _viewMin.X - min.X;
            else if (max.X < _viewMax.X) offset.X = _viewMax.X - max.X;
        }
        if (vertical)
        {
            if (max.Y < _viewMax.Y) offset.Y = _viewMax.Y - max.Y;
            else if (min.Y > _viewMin.Y) offset.Y = _viewMin.Y - min.Y;
        }
        return offset;
    }

    private void SetContentPosition(Vector2 position)
    {
        if (!content.IsAlive()) return;
        var current = content.AnchoredPosition;
        // An axis that is switched off keeps its current value, whatever the caller worked out.
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        content.AnchoredPosition = position;
    }

    private float NormalizedOf(int axis)
    {
        if (!UpdateBounds()) return 0f;
        float view = axis == 0 ? _viewMax.X - _viewMin.X : _viewMax.Y - _viewMin.Y;
        float size = axis == 0 ? _contentMax.X - _contentMin.X : _contentMax.Y - _contentMin.Y;
        float vMin = axis == 0 ? _viewMin.X : _viewMin.Y, cMin = axis == 0 ? _contentMin.X : _contentMin.Y;
        // Content that fits has no scroll range to divide by, so the answer is just 0 or 1.
        if (size <= view + 0.001f) return vMin > cMin ? 1f : 0f;
        // Not clamped, so a pull past an end reads below 0 or above 1. With a view of 1000,
        // content of 3000 and 1500 hidden below, the result is 0.75.
        return (vMin - cMin) / (size - view);
    }

    private void SetNormalized(int axis, float value)
    {
        if (!content.IsAlive() || !UpdateBounds()) return;
        value = Mathf.Clamp01(value);
        float view = axis == 0 ? _viewMax.X - _viewMin.X : _viewMax.Y - _viewMin.Y;
        float size = axis == 0 ? _contentMax.X - _contentMin.X : _contentMax.Y - _contentMin.Y;
        float vMin = axis == 0 ? _viewMin.X : _viewMin.Y, cMin = axis == 0 ? _contentMin.X : _contentMin.Y;
        float wantMin = vMin - value * (size - view);
        var pos = content.AnchoredPosition;
        if (axis == 0) pos.X += wantMin - cMin; else pos.Y += wantMin - cMin;
        // Written directly rather than through SetContentPosition, so it also moves an axis the
        // user cannot scroll.
        content.AnchoredPosition = pos;
        _velocity = Vector2.Zero;
    }

    /// <summary>
    /// Grows ever more slowly with the pull and stays below the view size. The floor of 1 avoids
    /// dividing by zero for an empty view.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize)
        => (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1f) + 1f)) * MathF.Max(viewSize, 1f) * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards the target.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // A step that would pass the target lands on it instead, and the speed becomes zero
        // because output now equals target.
        if ((target - current > 0f) == (output > target)) { output = target; velocity = (output - target) / dt; }
        return output;
    }
}
