/*
 * Forwards static physics calls to the PhysicsWorld2D module of whichever world is current, so
 * callers need no reference to a world. The class keeps no state: each call looks the module up
 * again through M, and gravity or layer rules set here belong to that one world. The two queries
 * with an All suffix collect into a new list and return an array.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>The current world's 2D physics: gravity, layer rules and queries.</summary>
public static class Physics2D
{
    /// <summary>All layers but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = PhysicsWorld2D.DefaultRaycastLayers;
    /// <summary>
    /// With its 32 bits set, this mask also includes the layer that DefaultRaycastLayers leaves
    /// out.
    /// </summary>
    public const int AllLayers = -1;
    /// <summary>
    /// A mask, not a layer number: layer 2 gives 1 &lt;&lt; 2 = 4.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>
    /// Looked up on each use rather than cached, so a change of World.Current takes effect at the
    /// next call.
    /// </summary>
    private static PhysicsWorld2D M => World.Current.Module<PhysicsWorld2D>();

    /// <summary>The current world's physics.</summary>
    public static PhysicsWorld2D Module => M;

    public static Vector2 Gravity { get => M.Gravity; set => M.Gravity = value; }

    public static bool QueriesHitTriggers { get => M.QueriesHitTriggers; set => M.QueriesHitTriggers = value; }

    /// <inheritdoc cref="PhysicsWorld2D.Raycast"/>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => M.Raycast(origin, direction, distance, layerMask);

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) => M.OverlapPoint(point, layerMask);

    /// <summary>
    /// Allocates a list and an array per call; the module's own method fills a list the caller can
    /// reuse.
    /// </summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<Collider2D>();
        M.OverlapPointAll(point, list, layerMask);
        return list.ToArray();
    }

    public static Collider2D? OverlapCircle(Vector2 centre, float radius, int layerMask = DefaultRaycastLayers) => M.OverlapCircle(centre, radius, layerMask);

    public static Collider2D[] OverlapCircleAll(Vector2 centre, float radius, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<Collider2D>();
        M.OverlapCircleAll(centre, radius, list, layerMask);
        return list.ToArray();
    }

    /// <summary>Whether two colliders' shapes touch or overlap right now.</summary>
    public static bool IsTouching(Collider2D a, Collider2D b) => a.IsTouching(b);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => M.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => M.GetIgnoreLayerCollision(layerA, layerB);
}
