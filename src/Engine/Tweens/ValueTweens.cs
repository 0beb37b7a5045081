/*
 * Interpolates transform vectors, single coordinates, rotations, punches, paths, colours and plain
 * numbers. Each class derives from Tween and has the same shape: the constructor stores the
 * request, Begin reads the current state as the start, and Apply turns an eased share into a value
 * and writes it out. Begin has to run before Apply, and before the FillLaneTarget overrides of
 * VectorTween and FloatTween, which copy the computed start and change into a TweenLane. Tweens of
 * transforms and colours register what they write to as their target, while FloatTween sets none
 * itself.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tweens;

/// <summary>
/// The switches in VectorTween handle LocalScale in their default arm, so a member added here would
/// silently act on the scale until each switch gets its own case.
/// </summary>
internal enum VectorProperty { Position, LocalPosition, LocalScale }

/// <summary>Moves or scales a transform.</summary>
internal sealed class VectorTween : Tween
{
    private readonly Transform _transform;
    private readonly VectorProperty _property;
    /// <summary>
    /// The end as requested: a position or scale, or an offset when relative. Begin resolves it
    /// into _to.
    /// </summary>
    private Vector3 _end;
    private Vector3 _from, _to;
    private bool _relative;

    public VectorTween(Transform transform, VectorProperty property, Vector3 end, float duration, Ease ease) : base(duration, ease)
    {
        _transform = transform;
        _property = property;
        _end = end;
        SetTargetInternal(transform);
    }

    /// <summary>
    /// Only stores the flag. Begin uses it to work out _to, so a change after that matters only to
    /// a later ChangeEndInternal.
    /// </summary>
    internal override void SetRelativeInternal(bool relative) => _relative = relative;

    /// <summary>
    /// Before the start only _end changes and Begin does the rest. Once started, _to is recomputed
    /// from the unchanged _from: with a start of 2 and a new end of 5, it becomes 7 if relative and
    /// 5 if not. Returning true reports that this tween has a vector end.
    /// </summary>
    internal override bool ChangeEndInternal(Vector3 end)
    {
        _end = end;
        // a run under way heads for the new end from where it started
        if (IsStarted) _to = _relative ? _from + end : end;
        return true;
    }

    private Vector3 Read() => _property switch
    {
        VectorProperty.Position => _transform.Position,
        VectorProperty.LocalPosition => _transform.LocalPosition,
        _ => _transform.LocalScale,
    };

    protected override void Begin()
    {
        _from = Read();
        _to = _relative ? _from + _end : _end;
    }

    /// <summary>
    /// Describes the tween as data, so that From + Change * eased gives the same value as Apply.
    /// The vectors are copied, so a later change to _from or _to does not reach a lane already
    /// filled.
    /// </summary>
    internal override bool FillLaneTarget(ref TweenLane e)
    {
        // played here only while the transform is what stops it
        if (!ReferenceEquals(LifeTarget, _transform)) return base.FillLaneTarget(ref e);
        e.Kind = _property switch
        {
            VectorProperty.Position => LaneKind.Position,
            VectorProperty.LocalPosition => LaneKind.LocalPosition,
            _ => LaneKind.LocalScale,
        };
        e.Target = _transform;
        e.From = new Vector4(_from, 0f);
        e.Change = new Vector4(_to - _from, 0f);
        return true;
    }

    protected override void Apply(float eased)
    {
        var v = _from + (_to - _from) * eased;
        switch (_property)
        {
            case VectorProperty.Position: _transform.Position = v; break;
            case VectorProperty.LocalPosition: _transform.LocalPosition = v; break;
            default: _transform.LocalScale = v; break;
        }
    }
}

/// <summary>Moves one coordinate of a transform, world or local, leaving the others alone.</summary>
internal sealed class AxisTween : Tween
{
    private readonly Transform _transform;
    /// <summary>
    /// 0 is X, 1 is Y and any other value is Z, in both Begin and Apply.
    /// </summary>
    private readonly int _axis;
    private readonly bool _local;
    private readonly float _end;
    private float _from, _to;
    private bool _relative;

    public AxisTween(Transform transform, int axis, bool local, float end, float duration, Ease ease) : base(duration, ease)
    {
        _transform = transform;
        _axis = axis;
        _local = local;
        _end = end;
        SetTargetInternal(transform);
    }

    internal override void SetRelativeInternal(bool relative) => _relative = relative;

    protected override void Begin()
    {
        var p = _local ? _transform.LocalPosition : _transform.Position;
        _from = _axis switch { 0 => p.X, 1 => p.Y, _ => p.Z };
        _to = _relative ? _from + _end : _end;
    }

    protected override void Apply(float eased)
    {
        float v = _from + (_to - _from) * eased;
        // Read afresh at each step, so that the other two coordinates keep whatever else has moved
        // them meanwhile; writing back a position stored in Begin would undo that.
        var p = _local ? _transform.LocalPosition : _transform.Position;
        switch (_axis)
        {
            case 0: p.X = v; break;
            case 1: p.Y = v; break;
            default: p.Z = v; break;
        }
        if (_local) _transform.LocalPosition = p;
        else _transform.Position = p;
    }
}

/// <summary>Turns a transform to a rotation the short way.</summary>
internal sealed class RotationTween : Tween
{
    private readonly Transform _transform;
    private readonly bool _local;
    private readonly Quaternion _end;
    private Quaternion _from;

    public RotationTween(Transform transform, bool local, Quaternion end, float duration, Ease ease) : base(duration, ease)
    {
        _transform = transform;
        _local = local;
        _end = Quaternion.Normalize(end);
        SetTargetInternal(transform);
    }

    protected override void Begin() => _from = _local ? _transform.LocalRotation : _transform.Rotation;

    protected override void Apply(float eased)
    {
        // Slerp takes the short way by flipping a sign when needed, so at a share of 1 it could
        // give the negated quaternion: the same rotation, but different components. Using _end
        // directly lands on the exact value.
        var q = eased == 1f ? _end : Quaternion.Normalize(Quaternion.Slerp(_from, _end, eased));
        if (_local) _transform.LocalRotation = q;
        else _transform.Rotation = q;
    }
}

/// <summary>
/// Begin and Apply branch on this differently: Begin reads the scale for anything but
/// LocalPosition, while Apply's default arm turns the rotation.
/// </summary>
internal enum PunchProperty { LocalPosition, LocalScale, LocalRotation }

/// <summary>
/// Shakes a transform around where it was: swings that start towards the punch, alternate sides
/// and fade out, ending exactly at the start value.
/// </summary>
internal sealed class PunchTween : Tween
{
    private readonly Transform _transform;
    private readonly PunchProperty _property;
    private readonly Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private Vector3 _fromVector;
    private Quaternion _fromRotation;

    public PunchTween(Transform transform, PunchProperty property, Vector3 punch, float duration, int vibrato, float elasticity, Ease ease)
        : base(duration, ease)
    {
        _transform = transform;
        _property = property;
        _punch = punch;
        // At least one half-wave; with 0 the sine in Swing would stay 0 and nothing would move.
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        SetTargetInternal(transform);
    }

    protected override void Begin()
    {
        _fromVector = _property == PunchProperty.LocalPosition ? _transform.LocalPosition : _transform.LocalScale;
        _fromRotation = _transform.LocalRotation;
    }

    /// <summary>
    /// Gives the share of the punch at time t: vibrato half-waves, those on the far side scaled by
    /// elasticity, all fading linearly. With vibrato 2 and elasticity 0.5, t = 0.25 gives 1 * 0.75
    /// = 0.75, and t = 0.75 gives -1 * 0.5 * 0.25 = -0.125. Elasticity 0 removes the far side.
    /// </summary>
    internal static float Swing(float t, int vibrato, float elasticity)
    {
        // An exact 0 at both ends makes Apply restore the start value without rounding left over
        // from the sine.
        if (t <= 0f || t >= 1f) return 0f;
        float w = MathF.Sin(t * vibrato * MathF.PI);
        if (w < 0f) w *= elasticity;
        return w * (1f - t);
    }

    protected override void Apply(float eased)
    {
        var offset = _punch * Swing(eased, _vibrato, _elasticity);
        switch (_property)
        {
            case PunchProperty.LocalPosition: _transform.LocalPosition = _fromVector + offset; break;
            case PunchProperty.LocalScale: _transform.LocalScale = _fromVector + offset; break;
            // With the offset on the right, the swing turns about the object's own axes as they
            // stood at the start.
            default: _transform.LocalRotation = Quaternion.Normalize(_fromRotation * Rotations.FromEuler(offset)); break;
        }
    }
}

/// <summary>Moves a transform's world position along straight segments at an even speed.</summary>
internal sealed class PathTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3[] _points;
    /// <summary>
    /// Distance along the path from its start to each point; entry 0 stays 0.
    /// </summary>
    private readonly float[] _lengths;
    private float _total;

    public PathTween(Transform transform, Vector3[] points, float duration, Ease ease) : base(duration, ease)
    {
        _transform = transform;
        // the path starts where the object is when the tween starts
        _points = new Vector3[points.Length + 1];
        // Slot 0 is left free for Begin to fill. Copying also keeps the path apart from the
        // caller's array.
        Array.Copy(points, 0, _points, 1, points.Length);
        _lengths = new float[_points.Length];
        SetTargetInternal(transform);
    }

    protected override void Begin()
    {
        _points[0] = _transform.Position;
        // Starting again from zero lets Begin run more than once without the lengths piling up.
        _total = 0f;
        for (int i = 1; i < _points.Length; i++)
        {
            _total += Vector3.Distance(_points[i - 1], _points[i]);
            _lengths[i] = _total;
        }
    }

    protected override void Apply(float eased)
    {
        _transform.Position = PointAt(eased);
    }

    /// <summary>
    /// Finds the point at a share of the whole length, which keeps the speed even however the
    /// points are spaced. With segments of 3 and 1, _lengths is 0, 3, 4: a share of 0.875 gives d =
    /// 3.5, halfway along the second segment. Shares outside 0..1 stop at the path's ends, so an
    /// overshooting ease does not leave it.
    /// </summary>
    private Vector3 PointAt(float share)
    {
        int last = _points.Length - 1;
        // Covers an empty list of points, where only the start position exists, and a path without
        // length, where dividing by distance would make no sense.
        if (last == 0 || _total <= 0f) return _points[last];
        if (share >= 1f) return _points[last];
        if (share <= 0f) return _points[0];
        float d = share * _total;
        for (int i = 1; i <= last; i++)
        {
            // The last segment takes whatever distance is left, even if rounding puts d slightly
            // past its end.
            if (d > _lengths[i] && i < last) continue;
            float segStart = _lengths[i - 1];
            float seg = _lengths[i] - segStart;
            float k = seg > 0f ? (d - segStart) / seg : 1f;
            return Vector3.Lerp(_points[i - 1], _points[i], Math.Clamp(k, 0f, 1f));
        }
        return _points[last];
    }
}

/// <summary>Tints something coloured, all channels or only the alpha.</summary>
internal sealed class ColorTween : Tween
{
    private readonly IColored _colored;
    private readonly Color _end;
    private readonly bool _alphaOnly;
    private Color _from;

    public ColorTween(IColored colored, Color end, bool alphaOnly, float duration, Ease ease) : base(duration, ease)
    {
        _colored = colored;
        _end = end;
        _alphaOnly = alphaOnly;
        SetTargetInternal(colored);
    }

    protected override void Begin() => _from = _colored.Color;

    protected override void Apply(float eased)
    {
        if (_alphaOnly)
        {
            // Starts from the current colour, not _from, so changes made to the other channels
            // during the fade survive.
            var c = _colored.Color;
            _colored.Color = c with { A = _from.A + (_end.A - _from.A) * eased };
        }
        else _colored.Color = Color.LerpUnclamped(_from, _end, eased);
    }
}

/// <summary>Drives a plain number through a setter.</summary>
internal sealed class FloatTween : Tween
{
    private readonly Func<float>? _getter;
    private readonly Action<float> _setter;
    private readonly float _end;
    /// <summary>
    /// _from holds the constructor's value, and Begin replaces it only when there is a getter.
    /// </summary>
    private float _from, _to;
    private bool _relative;

    public FloatTween(Func<float>? getter, float from, Action<float> setter, float end, float duration, Ease ease) : base(duration, ease)
    {
        _getter = getter;
        _from = from;
        _setter = setter;
        _end = end;
    }

    internal override void SetRelativeInternal(bool relative) => _relative = relative;

    protected override void Begin()
    {
        if (_getter is not null) _from = _getter();
        _to = _relative ? _from + _end : _end;
    }

    internal override bool FillLaneTarget(ref TweenLane e)
    {
        // The setter takes the lane's target slot, so this form is used only when no life target
        // is set; otherwise the base class decides.
        if (LifeTarget is not null) return base.FillLaneTarget(ref e);
        e.Kind = LaneKind.Float;
        e.Target = _setter;
        e.From = new Vector4(_from, 0f, 0f, 0f);
        e.Change = new Vector4(_to - _from, 0f, 0f, 0f);
        return true;
    }

    protected override void Apply(float eased) => _setter(_from + (_to - _from) * eased);
}
