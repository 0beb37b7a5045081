/*
 * Point tests are delegated to one polygon collider, so an area whose collider is unset or
 * destroyed contains no point.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace VisualFlow;

/// <summary>The shape of a 2D polygon collider.</summary>
public class PolygonArea : BaseArea
{
    public PolygonCollider2D? polygonCollider;

    public override Vector3 Center => polygonCollider.IsAlive() ? polygonCollider.Bounds.Center : Transform.Position;

    public override Collider2D? Collider => polygonCollider;

    public override bool Intersect(BaseArea otherArea) => BoxShape.Touching(polygonCollider, otherArea);

    public override bool ContainsWorldSpace(Vector2 position)
        => polygonCollider.IsAlive() && polygonCollider.OverlapPoint(position);

    public override bool ContainsScreenPosition(Vector2 screenPos, Camera? renderCamera)
    {
        if (!polygonCollider.IsAlive() || !renderCamera.IsAlive()) return false;
        // Only X and Y are kept, because the collider test is 2D.
        var w = renderCamera.ScreenToWorldPoint(new Vector3(screenPos, 0f));
        return polygonCollider.OverlapPoint(new Vector2(w.X, w.Y));
    }

    /// <summary>
    /// Switches off the whole object without checking the position; CompositeArea calls this only
    /// after ContainsWorldSpace accepts the point.
    /// </summary>
    public override void Occupy(Vector2 position) => GameObject.SetActive(false);
}
