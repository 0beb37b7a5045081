using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.Tweens;

namespace Brevanto;

/// <summary>What the hint's hand shows the player to do.</summary>
public enum HintGesture
{
    /// <summary>Tap the target.</summary>
    Tap,
    /// <summary>Drag the target to the destination.</summary>
    Drag,
    /// <summary>Tap when the watched marker passes the target.</summary>
    TapInTime,
}

/// <summary>
/// A small animated hand that shows a first-time player the level's gesture, from the level's first
/// frames until the first touch in the play area. It takes no touches itself, follows its target if
/// that moves, and once gone it stays gone for the rest of the level.
/// </summary>
public class GestureHint : Behaviour
{
    public HintGesture gesture;
    /// <summary>The object to tap or to drag.</summary>
    public Transform? target;
    /// <summary>Where a drag goes.</summary>
    public Transform? destination;
    /// <summary>Without a destination, how far a drag goes from the target.</summary>
    public Vector2 dragBy = new(0f, -3f);
    /// <summary>Added to the target's position (and the destination's): where on the object the finger goes.</summary>
    public Vector2 offset;
    /// <summary>The marker a timed tap waits for.</summary>
    public Transform? watch;
    /// <summary>The marker moves up and down rather than across.</summary>
    public bool watchVertical;
    /// <summary>How close the marker comes to the target before the hand taps.</summary>
    public float window = 0.25f;
    /// <summary>Seconds of one round of the animation.</summary>
    public float period = 1.5f;

    public Transform? hand;
    public SpriteRenderer? handSprite;
    public SpriteRenderer? ring;

    public const float Lift = 0.35f;
    public const float Pressed = 0.85f;

    [NonSerialized] private readonly FingerListener _touch = new();
    [NonSerialized] private Action<Finger>? _onTouch;
    [NonSerialized] private LevelManager? _level;
    [NonSerialized] private bool _done;
    [NonSerialized] private float _time;
    [NonSerialized] private float _sinceTap = float.MaxValue;

    /// <summary>Whether the hand has gone for good (a touch, or the level ended).</summary>
    public bool Done => _done;

    protected override void OnEnable()
    {
        if (_done)
        {
            GameObject.SetActive(false);
            return;
        }
        _onTouch ??= OnTouch;
        _touch.Down(_onTouch);
        _level = GameObject.GetComponentInParent<LevelManager>();
        _time = 0f;
        Pose(0f);
    }

    protected override void OnDisable()
    {
        _touch.Stop();
    }

    private void OnTouch(Finger finger)
    {
        // buttons of the interface (settings, the camera) are no answer to the hint
        if (finger.StartedOverGui || finger.IsOverGui) return;
        Finish();
    }

    /// <summary>Takes the hand away for the rest of the level.</summary>
    public void Finish()
    {
        if (_done) return;
        _done = true;
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (_done) return;
        if (!target.IsAlive() || (_level.IsAlive() && _level.levelState != LevelState.Playing))
        {
            Finish();
            return;
        }
        _time += Time.DeltaTime;
        Pose(_time);
    }

    private void Pose(float time)
    {
        if (!hand.IsAlive() || !target.IsAlive()) return;
        var at = Point(target);
        switch (gesture)
        {
            case HintGesture.Drag:
                PoseDrag(at, destination.IsAlive() ? Point(destination) : at + new Vector3(dragBy, 0f), time);
                break;
            case HintGesture.TapInTime when watch.IsAlive():
                PoseTimedTap(at, time);
                break;
            default:
                PoseTap(at, time % period / period);
                break;
        }
    }

    private Vector3 Point(Transform t)
    {
        var p = t.Position;
        return new Vector3(p.X + offset.X, p.Y + offset.Y, p.Z);
    }

    /// <summary>Comes down, presses with a springy release and a ring, rests lifted.</summary>
    private void PoseTap(Vector3 at, float phase)
    {
        float press = PressCurve(phase, 0.3f);
        float lift = phase < 0.3f ? Lift * (1f - Easing.Evaluate(Ease.OutQuad, phase / 0.3f)) : phase > 0.75f ? Lift * Easing.Evaluate(Ease.InOutQuad, (phase - 0.75f) / 0.25f) : 0f;
        Place(at, lift, press, Alpha(_time));
        Ripple(at, phase, 0.3f);
    }

    /// <summary>Hovers over the target and taps at the moment the marker passes it.</summary>
    private void PoseTimedTap(Vector3 at, float time)
    {
        var m = watch!.Position;
        var t = target!.Position;
        float gap = watchVertical ? MathF.Abs(m.Y - t.Y) : MathF.Abs(m.X - t.X);
        _sinceTap += Time.DeltaTime;
        if (gap <= window && _sinceTap > 0.6f) _sinceTap = 0f;
        float phase = MathF.Min(_sinceTap / 0.6f, 1f);
        float press = _sinceTap < 0.6f ? PressCurve(0.3f + phase * 0.45f, 0.3f) : 1f;
        float lift = _sinceTap < 0.6f ? 0f : Lift * 0.5f * (1f + MathF.Sin(time * 4f)) * 0.5f;
        Place(at, lift, press, Alpha(time));
        Ripple(at, _sinceTap < 0.6f ? 0.3f + phase * 0.45f : 1f, 0.3f);
    }

    /// <summary>Presses on the object, carries it to the destination, lets go and fades.</summary>
    private void PoseDrag(Vector3 from, Vector3 to, float time)
    {
        float round = period * 1.4f;
        float phase = time % round / round;
        float press = phase < 0.15f ? 1f - (1f - Pressed) * phase / 0.15f : phase < 0.75f ? Pressed : 1f;
        float carry = phase < 0.15f ? 0f : phase < 0.7f ? Easing.Evaluate(Ease.InOutQuad, (phase - 0.15f) / 0.55f) : 1f;
        float fade = phase > 0.8f ? 1f - (phase - 0.8f) / 0.2f : 1f;
        Place(Vector3.Lerp(from, to, carry), 0f, press, Alpha(time) * fade);
        if (ring.IsAlive()) ring.Color = ring.Color.WithAlpha(0f);
    }

    /// <summary>Scale over a round: pressed in at <paramref name="at"/>, let go with a small overshoot.</summary>
    private static float PressCurve(float phase, float at)
    {
        if (phase < at) return 1f;
        if (phase < at + 0.1f) return 1f - (1f - Pressed) * (phase - at) / 0.1f;
        if (phase < at + 0.35f) return Pressed + (1f - Pressed) * Easing.Evaluate(Ease.OutBack, (phase - at - 0.1f) / 0.25f);
        return 1f;
    }

    private void Ripple(Vector3 at, float phase, float start)
    {
        if (!ring.IsAlive()) return;
        float k = (phase - start) / 0.45f;
        bool showing = k is >= 0f and <= 1f;
        ring.Transform.Position = at;
        float s = showing ? 0.4f + 0.9f * Easing.Evaluate(Ease.OutQuad, k) : 0.4f;
        ring.Transform.LocalScale = new Vector3(s, s, 1f);
        ring.Color = ring.Color.WithAlpha(showing ? (1f - k) * Alpha(_time) : 0f);
    }

    private void Place(Vector3 at, float lift, float scale, float alpha)
    {
        hand!.Position = new Vector3(at.X, at.Y + lift, at.Z);
        hand.LocalScale = new Vector3(scale, scale, 1f);
        if (handSprite.IsAlive()) handSprite.Color = handSprite.Color.WithAlpha(alpha);
    }

    /// <summary>Fades in over the first quarter second.</summary>
    private static float Alpha(float time) => MathF.Min(1f, time / 0.25f);
}
