using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using NVector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>A rectangle collider.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [SerializeField] private NVector2 size = NVector2.One;

    public NVector2 Size
    {
        get => size;
        set
        {
            var v = new NVector2(MathF.Abs(value.X), MathF.Abs(value.Y));
            if (v == size) return;
            size = v;
            MarkShapeDirty();
        }
    }

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> into)
    {
        var h = size * 0.5f;
        var o = Offset;
        var verts = new Vertices(4)
        {
            PhysicsWorld2D.ToAether(Apply(toBody, o + new NVector2(-h.X, -h.Y))),
            PhysicsWorld2D.ToAether(Apply(toBody, o + new NVector2(h.X, -h.Y))),
            PhysicsWorld2D.ToAether(Apply(toBody, o + new NVector2(h.X, h.Y))),
            PhysicsWorld2D.ToAether(Apply(toBody, o + new NVector2(-h.X, h.Y))),
        };
        ShapeBuilder.AddPolygon(verts, into);
    }
}

/// <summary>A circle collider.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [SerializeField] private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            float v = MathF.Abs(value);
            if (v == radius) return;
            radius = v;
            MarkShapeDirty();
        }
    }

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> into)
    {
        float r = radius * MaxScale(toBody);
        if (!(r > 1e-5f)) return;
        into.Add(new CircleShape(r, 1f) { Position = PhysicsWorld2D.ToAether(Apply(toBody, Offset)) });
    }
}

/// <summary>A closed outline collider; concave outlines are split into convex pieces.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    [SerializeField] private NVector2[] points =
    [
        new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f),
    ];

    /// <summary>The outline in the object's local units; set a new array to change it.</summary>
    public NVector2[] Points
    {
        get => points;
        set
        {
            points = value ?? [];
            MarkShapeDirty();
        }
    }

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> into)
    {
        if (points.Length < 3) return;
        var verts = new Vertices(points.Length);
        foreach (var p in points) verts.Add(PhysicsWorld2D.ToAether(Apply(toBody, p + Offset)));
        ShapeBuilder.AddPolygon(verts, into);
    }
}

/// <summary>An open line of segments; it has no inside, so point queries never find it.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    [SerializeField] private NVector2[] points = [new(-0.5f, 0f), new(0.5f, 0f)];

    public NVector2[] Points
    {
        get => points;
        set
        {
            points = value ?? [];
            MarkShapeDirty();
        }
    }

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> into)
    {
        var verts = new Vertices(points.Length);
        foreach (var p in points)
        {
            var v = PhysicsWorld2D.ToAether(Apply(toBody, p + Offset));
            // repeated points make zero-length segments, which the solver cannot use
            if (verts.Count > 0 && (verts[^1] - v).LengthSquared() < 1e-8f) continue;
            verts.Add(v);
        }
        if (verts.Count < 2) return;
        // one edge per segment, each knowing its neighbours so bodies slide over the joints;
        // chain shapes share scratch state between worlds, so they are not used
        for (int i = 0; i + 1 < verts.Count; i++)
        {
            var edge = new EdgeShape(verts[i], verts[i + 1]);
            if (i > 0) { edge.Vertex0 = verts[i - 1]; edge.HasVertex0 = true; }
            if (i + 2 < verts.Count) { edge.Vertex3 = verts[i + 2]; edge.HasVertex3 = true; }
            into.Add(edge);
        }
    }
}

internal static class ShapeBuilder
{
    /// <summary>Adds a polygon as one convex shape, or as convex pieces when it is concave or has many corners.</summary>
    public static void AddPolygon(Vertices verts, List<Shape> into)
    {
        RemoveDuplicates(verts);
        if (verts.Count < 3 || MathF.Abs(verts.GetSignedArea()) < 1e-6f) return;
        if (!verts.IsCounterClockWise()) verts.Reverse();
        if (verts.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && verts.IsConvex())
        {
            into.Add(new PolygonShape(verts, 1f));
            return;
        }
        List<Vertices> parts;
        try { parts = Triangulate.ConvexPartition(verts, TriangulationAlgorithm.Earclip, true, 0.001f); }
        catch (Exception) { return; }
        foreach (var part in parts)
            if (part.Count >= 3 && MathF.Abs(part.GetSignedArea()) >= 1e-6f)
                into.Add(new PolygonShape(part, 1f));
    }

    private static void RemoveDuplicates(Vertices verts)
    {
        for (int i = verts.Count - 1; i >= 0 && verts.Count > 0; i--)
        {
            var next = verts[(i + 1) % verts.Count];
            if (i != (i + 1) % verts.Count && (verts[i] - next).LengthSquared() < 1e-8f) verts.RemoveAt(i);
        }
    }
}
