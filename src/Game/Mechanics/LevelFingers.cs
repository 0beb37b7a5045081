using System.Numerics;
using Engine.Input;

namespace Brevanto;

/// <summary>Where a finger touches the level's plane (z = 0), seen through the main camera.</summary>
public static class LevelFingers
{
    public static Vector2 WorldPoint(Finger finger)
    {
        var p = finger.GetWorldPosition(0f);
        return new Vector2(p.X, p.Y);
    }
}
