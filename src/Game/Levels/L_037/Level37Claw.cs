using System.Numerics;
using Engine;
using Engine.Tweens;
using Tweens = Engine.Tweens.Tweens;

namespace Brevanto;

/// <summary>The claw's drop, grab and lift, shared by both endings of level 37.</summary>
internal static class Level37Claw
{
    public const string MotorSound = "Lv37Move";
    public const float GrabTime = 0.3f;
    public static readonly Vector3 LeftClosed = new(0f, 0f, 30f);
    public static readonly Vector3 RightClosed = new(0f, 0f, -30f);

    /// <summary>
    /// Drops the claw to <paramref name="bottom"/>'s y, closes the arms, then lifts it to
    /// <paramref name="top"/>'s y. The motor hums while the claw moves; <paramref name="closed"/> runs
    /// when the arms have shut, before the lift.
    /// </summary>
    public static Sequence? Grab(Transform? claw, Transform? top, Transform? bottom, Transform? left, Transform? right,
        float down, float up, Action? closed)
    {
        if (!claw.IsAlive() || !top.IsAlive() || !bottom.IsAlive() || !left.IsAlive() || !right.IsAlive()) return null;
        AudioManager.Instance?.PlaySoundEffect(MotorSound);
        return Tweens.Sequence()
            .Append(claw.TweenPositionY(bottom.Position.Y, down).SetEase(Ease.Linear)
                .OnComplete(() => AudioManager.Instance?.Stop(MotorSound)))
            .Append(left.TweenRotation(LeftClosed, GrabTime).SetEase(Ease.Linear))
            .Join(right.TweenRotation(RightClosed, GrabTime).SetEase(Ease.Linear)
                .OnComplete(() =>
                {
                    closed?.Invoke();
                    AudioManager.Instance?.PlaySoundEffect(MotorSound);
                }))
            .Append(claw.TweenPositionY(top.Position.Y, up).SetEase(Ease.Linear));
    }
}
