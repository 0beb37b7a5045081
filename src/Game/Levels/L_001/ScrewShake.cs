using System.Numerics;
using Engine;

namespace Brevanto;

/// <summary>The wobble-and-sink of the level-1 endings, one frame at a time.</summary>
internal static class ScrewShake
{
    /// <summary>
    /// One frame of shaking <paramref name="shaken"/>: it sinks by <paramref name="downSpeed"/> units a
    /// second and wobbles around <paramref name="position"/>'s x. Returns true, without moving it, once
    /// <paramref name="timer"/> has reached <paramref name="time"/>.
    /// </summary>
    public static bool Step(Transform shaken, ref float timer, float time, float downSpeed, float amountX, float speed, Vector2 position)
    {
        if (timer >= time) return true;
        float dt = Time.DeltaTime;
        timer += dt;
        var p = shaken.Position;
        p.Y -= dt * downSpeed;
        p.X = position.X + amountX * MathF.Sin(Time.GameTime * speed);
        shaken.Position = p;
        return false;
    }

}
