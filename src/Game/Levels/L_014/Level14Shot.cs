using System.Numerics;
using Engine;
using Engine.Tweens;
using Tweens = Engine.Tweens.Tweens;

namespace Brevanto;

/// <summary>The kick of level 14: the ball flies to its mark and shrinks as it goes into the distance.</summary>
internal static class Level14Shot
{
    public const float FlightTime = 0.3f;
    public static readonly Vector3 FarScale = new(0.7f, 0.7f, 1f);

    public static Sequence? Kick(Transform? ball, Transform? target)
    {
        if (!ball.IsAlive() || !target.IsAlive()) return null;
        return Tweens.Sequence()
            .Append(ball.TweenPosition(target.Position, FlightTime).SetEase(Ease.Linear))
            .Join(ball.TweenScale(FarScale, FlightTime).SetEase(Ease.Linear));
    }
}
