using System.Numerics;
using Engine.Rendering;

namespace Engine.Tweens;

/// <summary>Tweens of transforms and coloured things. Each starts from the value the target has when the tween starts.</summary>
public static class TransformTweens
{
    public static Tween TweenPosition(this Transform transform, Vector3 end, float duration)
        => Make(transform, r => new VectorTween(transform, VectorProperty.Position, end, duration, r.DefaultEase));

    public static Tween TweenLocalPosition(this Transform transform, Vector3 end, float duration)
        => Make(transform, r => new VectorTween(transform, VectorProperty.LocalPosition, end, duration, r.DefaultEase));

    public static Tween TweenPositionX(this Transform transform, float end, float duration) => Axis(transform, 0, false, end, duration);
    public static Tween TweenPositionY(this Transform transform, float end, float duration) => Axis(transform, 1, false, end, duration);
    public static Tween TweenPositionZ(this Transform transform, float end, float duration) => Axis(transform, 2, false, end, duration);
    public static Tween TweenLocalPositionX(this Transform transform, float end, float duration) => Axis(transform, 0, true, end, duration);
    public static Tween TweenLocalPositionY(this Transform transform, float end, float duration) => Axis(transform, 1, true, end, duration);
    public static Tween TweenLocalPositionZ(this Transform transform, float end, float duration) => Axis(transform, 2, true, end, duration);

    /// <summary>Turns the world rotation to Euler angles (degrees), the short way.</summary>
    public static Tween TweenRotation(this Transform transform, Vector3 euler, float duration)
        => TweenRotation(transform, Rotations.FromEuler(euler), duration);

    public static Tween TweenRotation(this Transform transform, Quaternion rotation, float duration)
        => Make(transform, r => new RotationTween(transform, false, rotation, duration, r.DefaultEase));

    /// <summary>Turns the local rotation to Euler angles (degrees), the short way.</summary>
    public static Tween TweenLocalRotation(this Transform transform, Vector3 euler, float duration)
        => TweenLocalRotation(transform, Rotations.FromEuler(euler), duration);

    public static Tween TweenLocalRotation(this Transform transform, Quaternion rotation, float duration)
        => Make(transform, r => new RotationTween(transform, true, rotation, duration, r.DefaultEase));

    /// <summary>Tweens the local scale.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 end, float duration)
        => Make(transform, r => new VectorTween(transform, VectorProperty.LocalScale, end, duration, r.DefaultEase));

    public static Tween TweenScale(this Transform transform, float end, float duration)
        => TweenScale(transform, new Vector3(end), duration);

    /// <summary>
    /// Shakes the local position towards <paramref name="punch"/> and back, <paramref name="vibrato"/>
    /// swings that fade out; <paramref name="elasticity"/> (0..1) is how far the swings go past the start.
    /// </summary>
    public static Tween PunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Make(transform, r => new PunchTween(transform, PunchProperty.LocalPosition, punch, duration, vibrato, elasticity, r.DefaultEase));

    public static Tween PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Make(transform, r => new PunchTween(transform, PunchProperty.LocalScale, punch, duration, vibrato, elasticity, r.DefaultEase));

    /// <summary>Shakes the local rotation by Euler angles (degrees).</summary>
    public static Tween PunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Make(transform, r => new PunchTween(transform, PunchProperty.LocalRotation, punch, duration, vibrato, elasticity, r.DefaultEase));

    /// <summary>
    /// Moves the world position from where it is through the points in order, along straight
    /// segments at an even speed. The points are copied.
    /// </summary>
    public static Tween TweenPath(this Transform transform, Vector3[] points, float duration)
    {
        ArgumentNullException.ThrowIfNull(points);
        return Make(transform, r => new PathTween(transform, points, duration, r.DefaultEase));
    }

    public static Tween TweenColor(this IColored colored, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(colored);
        var runner = Tweens.Runner;
        return runner.Add(new ColorTween(colored, end, false, duration, runner.DefaultEase));
    }

    /// <summary>Tweens only the alpha, leaving the colour channels as they are.</summary>
    public static Tween TweenAlpha(this IColored colored, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(colored);
        var runner = Tweens.Runner;
        return runner.Add(new ColorTween(colored, new Color(0, 0, 0, alpha), true, duration, runner.DefaultEase));
    }

    /// <summary>Kills the tweens that act on this transform.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Tweens.Kill(transform, complete);

    private static Tween Axis(Transform transform, int axis, bool local, float end, float duration)
        => Make(transform, r => new AxisTween(transform, axis, local, end, duration, r.DefaultEase));

    private static Tween Make(Transform transform, Func<TweenRunner, Tween> create)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var runner = Tweens.Runner;
        return runner.Add(create(runner));
    }
}
