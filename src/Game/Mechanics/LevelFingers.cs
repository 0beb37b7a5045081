using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;

namespace Brevanto;

/// <summary>Where a finger touches the level's plane (z = 0), seen through the main camera, and what it touches there.</summary>
public static class LevelFingers
{
    public static Vector2 WorldPoint(Finger finger)
    {
        var p = finger.GetWorldPosition(0f);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The index of the first live collider under the finger, or -1 when it touches none of them.</summary>
    public static int TouchedIndex<T>(T?[] colliders, Finger finger) where T : Collider2D
    {
        var point = WorldPoint(finger);
        for (int i = 0; i < colliders.Length; i++)
        {
            var collider = colliders[i];
            if (collider.IsAlive() && collider.OverlapPoint(point)) return i;
        }
        return -1;
    }
}
