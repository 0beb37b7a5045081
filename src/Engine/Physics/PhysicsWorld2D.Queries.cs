/*
 * Answers spatial questions about the world's colliders: which hold a point, overlap a circle or
 * lie first on a ray, whether two touch, and what box encloses one. The world-wide queries run
 * EnsureStructure, walk _colliders in full, drop those Queryable rejects and test the fixtures of
 * the rest at the frame CurrentFrame gives. Queries with a single answer settle rivals with
 * IsBetter; the All variants append each match in _colliders order. Queries for one given collider
 * skip the layer and trigger filters.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using NVector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Engine.Physics;

public sealed partial class PhysicsWorld2D
{
    /// <summary>
    /// One circle reused by the circle queries; OverlapsCircle sets its radius and position before
    /// testing, so the values given here do not matter.
    /// </summary>
    private readonly CircleShape _probe = new(0.5f, 1f);

    /// <summary>Layers a query searches when none are given: all but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>
    /// Filter shared by the world-wide queries: a collider needs a fixture, a layer in the mask,
    /// and, if it is a trigger, QueriesHitTriggers. One whose attached body is not simulated is
    /// left out, while one with no attached body passes.
    /// </summary>
    private bool Queryable(Collider2D c, int layerMask)
    {
        if (c.Fixtures.Count == 0) return false;
        // The clamp keeps the shift within the 32 bits of the mask; C# would otherwise wrap the
        // count, making layer 33 pass as layer 1.
        if ((layerMask & (1 << Math.Clamp(c.GameObject.Layer, 0, 31))) == 0) return false;
        if (c.IsTrigger && !QueriesHitTriggers) return false;
        return c.Attached is not { Simulated: false };
    }

    /// <summary>Whether one of the collider's shapes holds the point, where the collider is now.</summary>
    private static bool Contains(Collider2D c, AVector2 point)
    {
        var xf = CurrentFrame(c);
        foreach (var f in c.Fixtures)
            if (f.Shape.TestPoint(ref xf, ref point)) return true;
        return false;
    }

    /// <summary>Of several hits the nearest to the camera (smallest z), then the latest enabled.</summary>
    private static bool IsBetter(Collider2D candidate, Collider2D? best)
    {
        // Any candidate beats none, which lets callers start with best = null.
        if (best is null) return true;
        float zc = candidate.Transform.Position.Z, zb = best.Transform.Position.Z;
        if (zc != zb) return zc < zb;
        // Equal depth falls back to the higher Id, so the answer does not depend on the order of
        // _colliders.
        return candidate.Id > best.Id;
    }

    /// <summary>Orders colliders the way a tap picks among them: nearest the camera first, then the latest enabled.</summary>
    public static int CompareForPicking(Collider2D a, Collider2D b)
    {
        // Sorting needs 0 for an element compared with itself; IsBetter alone would make this 1.
        if (a == b) return 0;
        return IsBetter(a, b) ? -1 : 1;
    }

    /// <summary>The collider that contains the point, or null.</summary>
    public Collider2D? OverlapPoint(NVector2 point, int layerMask = DefaultRaycastLayers)
    {
        EnsureStructure();
        var p = ToAether(point);
        Collider2D? best = null;
        foreach (var c in _colliders)
            if (Queryable(c, layerMask) && Contains(c, p) && IsBetter(c, best)) best = c;
        return best;
    }

    /// <summary>Adds every collider that contains the point; returns how many were added.</summary>
    public int OverlapPointAll(NVector2 point, List<Collider2D> results, int layerMask = DefaultRaycastLayers)
    {
        // The list is appended to, not cleared, so the count returned is the growth: 3 entries
        // before and 5 after give 2.
        EnsureStructure();
        var p = ToAether(point);
        int before = results.Count;
        foreach (var c in _colliders)
            if (Queryable(c, layerMask) && Contains(c, p)) results.Add(c);
        return results.Count - before;
    }

    /// <summary>The collider that overlaps the circle, or null.</summary>
    public Collider2D? OverlapCircle(NVector2 centre, float radius, int layerMask = DefaultRaycastLayers)
    {
        EnsureStructure();
        Collider2D? best = null;
        foreach (var c in _colliders)
            if (Queryable(c, layerMask) && OverlapsCircle(c, centre, radius) && IsBetter(c, best)) best = c;
        return best;
    }

    /// <summary>
    /// Appends every queryable collider that overlaps the circle and returns how many were added;
    /// entries already in the list stay.
    /// </summary>
    public int OverlapCircleAll(NVector2 centre, float radius, List<Collider2D> results, int layerMask = DefaultRaycastLayers)
    {
        EnsureStructure();
        int before = results.Count;
        foreach (var c in _colliders)
            if (Queryable(c, layerMask) && OverlapsCircle(c, centre, radius)) results.Add(c);
        return results.Count - before;
    }

    /// <summary>
    /// Tests the probe circle against each child of each fixture and stops at the first overlap.
    /// </summary>
    private bool OverlapsCircle(Collider2D c, NVector2 centre, float radius)
    {
        // Written as a negation so that NaN, like zero or a negative radius, turns the query into
        // a point test.
        if (!(radius > 0)) return Contains(c, ToAether(centre));
        _probe.Radius = radius;
        _probe.Position = AVector2.Zero;
        // The probe sits at its own origin, so the transform alone carries the circle's centre.
        var xfProbe = new ATransform(ToAether(centre), 0f);
        var xf = CurrentFrame(c);
        foreach (var f in c.Fixtures)
            for (int child = 0; child < f.Shape.ChildCount; child++)
                if (Collision.TestOverlap(_probe, 0, f.Shape, child, ref xfProbe, ref xf)) return true;
        return false;
    }

    /// <summary>
    /// The first collider along a ray. A ray that starts inside a collider hits it at its origin;
    /// a ray with no direction reports the collider that contains its origin.
    /// </summary>
    public RaycastHit2D Raycast(NVector2 origin, NVector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        // NaN and negative lengths become 0, which leaves only the test at the origin able to hit.
        if (float.IsNaN(distance) || distance < 0) distance = 0;
        float length = direction.Length();
        // Tested before the ray itself, so a containing collider wins over one further along, and
        // is chosen among several by picking order.
        var inside = OverlapPoint(origin, layerMask);
        if (length < 1e-6f || !float.IsFinite(length))
            return inside is null ? default : new RaycastHit2D(inside, origin, NVector2.Zero, 0f, 0f);
        // With a unit direction, distances below are in world units whatever length the caller's
        // vector had.
        var dir = direction / length;
        if (inside is not null) return new RaycastHit2D(inside, origin, -dir, 0f, 0f);
        // An infinite distance is cut to MaxRayDistance so that the end point stays finite;
        // Fraction is then measured against this shortened reach.
        float reach = Math.Min(distance, MaxRayDistance);
        if (reach <= 0) return default;

        var input = new RayCastInput { Point1 = ToAether(origin), Point2 = ToAether(origin + dir * reach), MaxFraction = 1f };
        Collider2D? best = null;
        // Starts above any fraction a hit can have, so the first hit is taken.
        float bestFraction = float.MaxValue;
        NVector2 bestNormal = default;
        foreach (var c in _colliders)
        {
            if (!Queryable(c, layerMask)) continue;
            var xf = CurrentFrame(c);
            foreach (var f in c.Fixtures)
            {
                for (int child = 0; child < f.Shape.ChildCount; child++)
                {
                    if (!f.Shape.RayCast(out var output, ref input, ref xf, child)) continue;
                    // The smaller fraction wins; on an exact tie the picking order decides, as it
                    // does for overlaps.
                    if (output.Fraction < bestFraction || (output.Fraction == bestFraction && IsBetter(c, best)))
                    {
                        bestFraction = output.Fraction;
                        bestNormal = ToNumerics(output.Normal);
                        best = c;
                    }
                }
            }
        }
        if (best is null) return default;
        // The fraction scales the reach: with reach 10 and fraction 0.25 the hit lies 2.5 units
        // from the origin.
        return new RaycastHit2D(best, origin + dir * (reach * bestFraction), bestNormal, reach * bestFraction, bestFraction);
    }

    // ---- single-collider questions ----

    internal bool OverlapPoint(Collider2D c, NVector2 point)
    {
        // Asks about this collider alone, so layer, trigger and simulation settings play no part;
        // a collider owned by another world gives false.
        EnsureStructure();
        return c.Owner == this && c.Fixtures.Count > 0 && Contains(c, ToAether(point));
    }

    /// <summary>
    /// Compares each shape child of one collider with each of the other and stops at the first
    /// overlap. A collider does not touch itself, and both must belong to this world.
    /// </summary>
    internal bool IsTouching(Collider2D a, Collider2D b)
    {
        if (a == b || a.Owner != this || b.Owner != this) return false;
        EnsureStructure();
        var xfA = CurrentFrame(a);
        var xfB = CurrentFrame(b);
        foreach (var fa in a.Fixtures)
            foreach (var fb in b.Fixtures)
                for (int ca = 0; ca < fa.Shape.ChildCount; ca++)
                    for (int cb = 0; cb < fb.Shape.ChildCount; cb++)
                        if (Overlap(a, fa, ca, ref xfA, b, fb, cb, ref xfB)) return true;
        return false;
    }

    /// <summary>
    /// Encloses the collider's shapes in one box, flat at the transform's z. With no fixtures it is
    /// a box of zero size at the transform's position.
    /// </summary>
    internal Bounds BoundsOf(Collider2D c)
    {
        EnsureStructure();
        float z = c.Transform.Position.Z;
        if (c.Fixtures.Count == 0) return new Bounds(c.Transform.Position, Vector3.Zero);
        var xf = CurrentFrame(c);
        // Starting inside out, with the minimum at the largest float and the maximum at the
        // smallest, makes the first box replace both.
        var min = new NVector2(float.MaxValue);
        var max = new NVector2(float.MinValue);
        foreach (var f in c.Fixtures)
        {
            var shape = f.Shape;
            // polygons carry a thin skin for the solver; the bounds show the authored outline
            float skin = shape.ShapeType == ShapeType.Polygon ? shape.Radius : 0f;
            for (int child = 0; child < shape.ChildCount; child++)
            {
                shape.ComputeAABB(out var aabb, ref xf, child);
                min = NVector2.Min(min, ToNumerics(aabb.LowerBound) + new NVector2(skin));
                max = NVector2.Max(max, ToNumerics(aabb.UpperBound) - new NVector2(skin));
            }
        }
        return Bounds.FromMinMax(new Vector3(min, z), new Vector3(max, z));
    }
}
