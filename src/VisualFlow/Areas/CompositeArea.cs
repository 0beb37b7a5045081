using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using VisualFlow;

/// <summary>
/// A group of areas. A world point is inside when an open member contains it; a screen point only
/// when every member does; it intersects when any member does; occupying reaches every member that
/// contains the point.
/// </summary>
public class CompositeArea : BaseArea
{
    public BaseArea?[] areas = [];

    protected override void Awake()
    {
        if (areas.Length == 0) Log.Warning($"CompositeArea on '{Name}' has no member areas; it contains nothing.");
    }

    public override Vector3 Center
    {
        get
        {
            var sum = Vector3.Zero;
            int n = 0;
            foreach (var a in areas)
            {
                if (!a.IsAlive()) continue;
                sum += a.Center;
                n++;
            }
            return n == 0 ? Transform.Position : sum / n;
        }
    }

    public override Collider2D? Collider => areas.Length > 0 && areas[0].IsAlive() ? areas[0]!.Collider : null;

    public override bool Intersect(BaseArea otherArea)
    {
        foreach (var a in areas)
            if (a.IsAlive() && a.Intersect(otherArea)) return true;
        return false;
    }

    public override bool ContainsWorldSpace(Vector2 position)
    {
        foreach (var a in areas)
            if (a.IsAlive() && a.Active && a.ContainsWorldSpace(position)) return true;
        return false;
    }

    public override bool ContainsScreenPosition(Vector2 screenPos, Camera? renderCamera)
    {
        if (areas.Length == 0) return false;
        foreach (var a in areas)
            if (!a.IsAlive() || !a.ContainsScreenPosition(screenPos, renderCamera)) return false;
        return true;
    }

    public override void Occupy(Vector2 position)
    {
        foreach (var a in areas)
            if (a.IsAlive() && a.ContainsWorldSpace(position)) a.Occupy(position);
    }
}
