using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace VisualFlow;

/// <summary>
/// The box areas' tests: a rectangle of the given size centred on the object's world position, with
/// zero depth. Edges count as inside.
/// </summary>
internal static class BoxShape
{
    /// <summary>The point taken at depth 0: an area whose object is not at z = 0 contains nothing.</summary>
    public static bool Contains(Transform area, Vector2 size, Vector2 point) => Contains(area, size, point, ignoreDepth: false);

    /// <summary>The camera looks along +z: its ray through the pixel meets the box at any depth in front of the camera.</summary>
    public static bool RayHits(Transform area, Vector2 size, Vector2 screenPos, Camera? camera)
    {
        if (!camera.IsAlive()) return false;
        var origin = camera.ScreenToWorldPoint(new Vector3(screenPos, 0f));
        var c = area.Position;
        if (c.Z < origin.Z) return false;
        return Contains(area, size, new Vector2(origin.X, origin.Y), ignoreDepth: true);
    }

    private static bool Contains(Transform area, Vector2 size, Vector2 point, bool ignoreDepth)
    {
        var c = area.Position;
        float ex = size.X * 0.5f, ey = size.Y * 0.5f;
        return c.X - ex <= point.X && point.X <= c.X + ex
            && c.Y - ey <= point.Y && point.Y <= c.Y + ey
            && (ignoreDepth || c.Z == 0f);
    }

    /// <summary>A trigger box of the area's size on its own object, for areas the author gave no collider.</summary>
    public static BoxCollider2D AddTrigger(GameObject go, Vector2 size)
    {
        var box = go.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = size;
        return box;
    }

    public static bool Touching(Collider2D? own, BaseArea other)
    {
        var theirs = other.Collider;
        return own.IsAlive() && theirs.IsAlive() && own.IsTouching(theirs);
    }
}
