using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Engine.Physics;

/// <summary>
/// A 2D shape of its object for contacts, triggers and queries. It moves with the nearest rigid
/// body on its object or above it; without one it is static and follows its own transform.
/// </summary>
public abstract class Collider2D : Behaviour
{
    [SerializeField] private bool isTrigger;
    [SerializeField] private Vector2 offset;
    [SerializeField] private PhysicsMaterial2D? sharedMaterial;
    [SerializeField] private LayerMask excludeLayers;

    internal int Id;
    internal PhysicsWorld2D? Owner;
    internal readonly List<Fixture> Fixtures = new(1);
    /// <summary>Each fixture's shape as the distance test reads it, one a child; made with the fixtures.</summary>
    internal readonly List<DistanceProxy[]> Proxies = new(1);
    /// <summary>The narrowest width of its shapes and their farthest point from the body's origin (body units).</summary>
    internal float Thickness = float.PositiveInfinity, Reach;
    /// <summary>The static body of a collider that has no rigid body.</summary>
    internal AetherBody? OwnBody;
    internal bool ShapeDirty = true;
    internal int SyncedVersion = -1;
    internal Matrix3x2 BuiltToBody;
    internal Transform? CachedParent;
    internal int FilterLayer = -1;
    internal int MaterialVersion = -1;
    internal PhysicsMaterial2D? MaterialUsed;

    /// <summary>Reports overlaps (trigger callbacks) instead of pushing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; MarkShapeDirty(); }
    }

    /// <summary>Shift of the shape from its object's origin, in the object's local units.</summary>
    public Vector2 Offset
    {
        get => offset;
        set { if (offset == value) return; offset = value; MarkShapeDirty(); }
    }

    /// <summary>Surface of this collider; when unset the rigid body's, else the default.</summary>
    public PhysicsMaterial2D? SharedMaterial
    {
        get => sharedMaterial;
        set { sharedMaterial = value; MaterialVersion = -1; }
    }

    /// <summary>Layers this collider never touches.</summary>
    public LayerMask ExcludeLayers
    {
        get => excludeLayers;
        set { excludeLayers = value; FilterLayer = -1; }
    }

    private Rigidbody2D? _attached;

    /// <summary>The rigid body this collider moves with, or null when it is static on its own.</summary>
    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            Owner?.EnsureStructure();
            return _attached;
        }
        internal set => _attached = value;
    }

    /// <summary>The attached body as last resolved, without bringing the physics up to date.</summary>
    internal Rigidbody2D? Attached => _attached;

    /// <summary>World-space box around the shape (zero depth, at the object's z).</summary>
    public Bounds Bounds => WorldOwner?.BoundsOf(this) ?? new Bounds(Transform.Position, Vector3.Zero);

    /// <summary>Whether the shape contains a world point.</summary>
    public bool OverlapPoint(Vector2 point) => WorldOwner?.OverlapPoint(this, point) ?? false;

    /// <summary>Whether the two shapes touch or overlap right now, whatever their bodies and layers.</summary>
    public bool IsTouching(Collider2D other) => WorldOwner?.IsTouching(this, other) ?? false;

    /// <summary>The physics of this collider's world, while it is enabled.</summary>
    private PhysicsWorld2D? WorldOwner => Owner;

    protected void MarkShapeDirty()
    {
        ShapeDirty = true;
        Owner?.OnColliderShapeChanged();
    }

    /// <summary>Adds this collider's shapes, placed by <paramref name="toBody"/> (collider local space to body space).</summary>
    internal abstract void BuildShapes(in Matrix3x2 toBody, List<Shape> into);

    protected override void OnEnable() => GameObject.World!.Module<PhysicsWorld2D>().AddCollider(this);

    protected override void OnDisable() => Owner?.RemoveCollider(this);

    internal DistanceProxy ProxyOf(Fixture f, int child) => Proxies[Fixtures.IndexOf(f)][child];

    internal static Vector2 Apply(in Matrix3x2 m, Vector2 p) => Vector2.Transform(p, m);

    /// <summary>How much the matrix scales lengths (the larger axis).</summary>
    internal static float MaxScale(in Matrix3x2 m)
        => MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
}
