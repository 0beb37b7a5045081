/*
 * Registration only records colliders and bodies and raises dirty flags; EnsureStructure later
 * turns them into Aether bodies and fixtures. There each collider is tied to the nearest live
 * rigid body at or above it, or gets a static body of its own, and then shapes, filter, material
 * and mass are brought up to date in that order, because each stage relies on the one before.
 * Changes made between two passes are found by comparing transform versions, parents, layers and
 * material versions with the values stored on the collider. OnAttach has to run before any body is
 * added, since it creates the Aether world.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using NVector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// The 2D physics of one world over Aether.Physics2D: keeps a body for every rigid body and every
/// collider without one, follows the transforms, runs a step in each fixed step, writes dynamic
/// bodies back, and delivers contact and trigger callbacks after the step. Queries read the
/// colliders where their transforms are now. Game code reaches it through <see cref="Physics2D"/>.
/// </summary>
public sealed partial class PhysicsWorld2D : WorldModule
{
    /// <summary>Ray casts longer than this are cut to it.</summary>
    public const float MaxRayDistance = 100_000f;

    private AWorld _aether = null!;
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Rigidbody2D> _bodies = new();
    /// <summary>
    /// Entry a has bit b set while layers a and b may touch. IgnoreLayerCollision writes both
    /// entries, so the table stays symmetric.
    /// </summary>
    private readonly int[] _layerMasks = new int[LayerMask.LayerCount];
    private readonly List<Shape> _shapeScratch = new();
    /// <summary>
    /// Set when a body comes or goes or a collider is added, since each can change which body
    /// carries a collider.
    /// </summary>
    private bool _structureDirty;
    private bool _filterDirty;
    /// <summary>
    /// Starts at 1 because AddCollider reads an id of 0 as "none given yet".
    /// </summary>
    private int _nextColliderId = 1;

    public PhysicsWorld2D()
    {
        // -1 has all 32 bits set, so every pair of layers may touch until told otherwise.
        Array.Fill(_layerMasks, -1);
    }

    /// <summary>Acceleration of every dynamic body, scaled by its gravity scale.</summary>
    public NVector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Whether queries (ray casts, overlaps) find trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Physics steps run so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>Enabled colliders, in the order they were enabled.</summary>
    public IReadOnlyList<Collider2D> Colliders => _colliders;

    protected override void OnAttach(World world)
    {
        // Aether's own gravity stays zero, and AddBody also makes each body ignore it, so setting
        // Gravity changes nothing inside Aether by itself.
        _aether = new AWorld(AVector2.Zero);
        world.AddSystem(FramePhase.PhysicsStep, 0, Step);
    }

    // ---- layers ----

    /// <summary>Stops (or allows again) contacts between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            // For layers 3 and 5 this clears bit 5 (value 32) in entry 3 and bit 3 (value 8) in
            // entry 5. With equal layers both lines clear the same bit.
            _layerMasks[layerA] &= ~(1 << layerB);
            _layerMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            _layerMasks[layerA] |= 1 << layerB;
            _layerMasks[layerB] |= 1 << layerA;
        }
        // Fixtures hold copies of the masks, so existing ones keep the old rule until the next
        // EnsureStructure.
        _filterDirty = true;
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        // One direction is enough, as both entries are always written together.
        return (_layerMasks[layerA] & (1 << layerB)) == 0;
    }

    /// <summary>The layers that a collider on the given layer can touch.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return _layerMasks[layer];
    }

    /// <summary>
    /// C# shifts an int by the count modulo 32, so an unchecked 32 would act on layer 0's bit
    /// instead of failing at the shift.
    /// </summary>
    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= LayerMask.LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), "Layers are numbered 0 to 31.");
    }

    // ---- registration (called by the components) ----

    internal void AddCollider(Collider2D c)
    {
        if (c.Owner == this) return;
        c.Owner = this;
        // A collider that is removed and added again keeps its first id.
        if (c.Id == 0) c.Id = _nextColliderId++;
        c.ShapeDirty = true;
        c.CachedParent = c.Transform.Parent;
        _colliders.Add(c);
        _structureDirty = true;
    }

    /// <summary>
    /// Does nothing for a collider this world does not own, so a second call is harmless. Fixtures
    /// go first, while the collider still knows the bodies they sit on.
    /// </summary>
    internal void RemoveCollider(Collider2D c)
    {
        if (c.Owner != this) return;
        DestroyFixtures(c);
        _colliders.Remove(c);
        c.Owner = null;
        c.AttachedRigidbody = null;
        // its contacts end at the next step, which reports their exits
    }

    /// <summary>
    /// Creates the body at the transform's pose but without shapes. The raised structure flag lets
    /// the next EnsureStructure move colliders at or below this object onto it, away from their own
    /// static body or one higher up.
    /// </summary>
    internal void AddBody(Rigidbody2D rb)
    {
        if (rb.Owner == this) return;
        rb.Owner = this;
        var t = rb.Transform;
        var body = _aether.CreateBody(ToAether(Flat(t.Position)), ZAngle(t.Rotation), ToAether(rb.BodyType));
        body.Tag = rb;
        body.LinearDamping = rb.Drag;
        body.AngularDamping = rb.AngularDrag;
        body.FixedRotation = rb.FreezeRotation;
        body.IgnoreGravity = true;
        body.Enabled = rb.Simulated;
        rb.Body = body;
        if (rb.BodyType != RigidbodyType2D.Static)
        {
            var v = rb.Velocity;
            body.LinearVelocity = ToAether(v);
        }
        // Marks the body's pose as matching this version of the transform, because it was just
        // created from it.
        rb.SyncedVersion = t.Version;
        rb.LastBodyAngle = body.Rotation;
        rb.MassDirty = true;
        _bodies.Add(rb);
        _structureDirty = true;
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (rb.Owner != this || rb.Body is null) return;
        // Colliders must let go before the body is removed, or they would keep fixtures of a dead
        // body. Marked dirty, they are rebuilt on the next rigid body up the hierarchy or on a
        // static body of their own.
        foreach (var c in _colliders)
        {
            if (c.Attached != rb) continue;
            DestroyFixtures(c);
            c.AttachedRigidbody = null;
            c.ShapeDirty = true;
        }
        // Read while the body still exists, so the velocity getters go on returning the last
        // speeds without one. Aether works in radians, the component in degrees.
        rb.KeepVelocity(ToNumerics(rb.Body.LinearVelocity), rb.Body.AngularVelocity * Mathf.Rad2Deg);
        _aether.Remove(rb.Body);
        rb.Body = null;
        rb.Owner = null;
        _bodies.Remove(rb);
        _structureDirty = true;
    }

    internal void OnBodySettingsChanged(Rigidbody2D rb, bool typeChanged)
    {
        var body = rb.Body;
        if (body is null) return;
        if (typeChanged)
        {
            body.BodyType = ToAether(rb.BodyType);
            // ApplyMass skips bodies that are not dynamic, so one that turns dynamic needs its
            // mass worked out now.
            rb.MassDirty = true;
        }
        body.Enabled = rb.Simulated;
        // A sleeping body would not act on the new settings until something else woke it.
        if (rb.Simulated) body.Awake = true;
    }

    internal void OnFilterChanged() => _filterDirty = true;

    internal void OnMaterialChanged(Rigidbody2D rb)
    {
        // -1 never equals the 0 that stands for "no material", and it forces ApplyMaterial in the
        // next pass. Colliders with a material of their own are marked too and simply get the same
        // values again.
        foreach (var c in _colliders)
            if (c.Attached == rb) c.MaterialVersion = -1;
    }

    internal void OnColliderShapeChanged() { }

    // ---- keeping bodies and fixtures in line with the scene ----

    /// <summary>Brings fixtures, filters, materials and static poses up to date; no simulation.</summary>
    internal void EnsureStructure()
    {
        if (_structureDirty)
        {
            _structureDirty = false;
            foreach (var c in _colliders) ResolveBody(c);
        }
        foreach (var c in _colliders)
        {
            var t = c.Transform;
            // A new parent can put the collider under another rigid body, or under none.
            if (t.Parent != c.CachedParent)
            {
                c.CachedParent = t.Parent;
                ResolveBody(c);
            }
            // A rebuild reads the current transform itself, so following it is needed only when
            // the shapes are kept. Rebuilding also resets the stored layer and material version,
            // which makes the checks below run for the new fixtures.
            if (c.ShapeDirty) Rebuild(c);
            else if (t.Version != c.SyncedVersion) FollowTransform(c);

            int layer = c.GameObject.Layer;
            if (_filterDirty || layer != c.FilterLayer) ApplyFilter(c, layer);
            // The collider's own material wins, then the body's; with neither, ApplyMaterial uses
            // the defaults.
            var material = c.SharedMaterial ?? c.Attached?.SharedMaterial;
            if (material != c.MaterialUsed || (material?.Version ?? 0) != c.MaterialVersion) ApplyMaterial(c, material);
        }
        _filterDirty = false;
        // Mass comes last because it is spread over the area of the fixtures built above.
        foreach (var rb in _bodies)
            if (rb.MassDirty) ApplyMass(rb);
    }

    private void ResolveBody(Collider2D c)
    {
        var rb = FindRigidbody(c);
        // Same carrier and fixtures in place means nothing to do. A collider without fixtures
        // falls through, so new ones and those that gave no shapes are tried again.
        if (rb == c.Attached && c.Fixtures.Count > 0) return;
        DestroyFixtures(c);
        c.AttachedRigidbody = rb;
        c.ShapeDirty = true;
    }

    /// <summary>
    /// The search starts at the collider's own object and goes up, so the nearest rigid body wins.
    /// One without an Aether body, such as a disabled one, is passed over.
    /// </summary>
    private static Rigidbody2D? FindRigidbody(Collider2D c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D { Body: not null, IsDestroyed: false } rb) return rb;
        }
        return null;
    }

    private void FollowTransform(Collider2D c)
    {
        var t = c.Transform;
        var owner = c.Attached?.Transform ?? t;
        var toBody = ToBody(t, owner);
        // Shapes are stored in body space, so only a change relative to the body needs new ones. A
        // child carried along by its parent keeps the same matrix and just records the version;
        // scaling it from 1 to 2 rebuilds.
        if (!NearlyEqual(toBody, c.BuiltToBody))
        {
            Rebuild(c);
            return;
        }
        if (c.OwnBody is { } own)
        {
            own.SetTransform(ToAether(Flat(t.Position)), ZAngle(t.Rotation));
            // Dynamic bodies asleep against the moved collider would otherwise stay where they
            // are, even with their support gone.
            WakeTouching(own);
        }
        c.SyncedVersion = t.Version;
    }

    private void Rebuild(Collider2D c)
    {
        DestroyFixtures(c);
        // Must follow DestroyFixtures, which sets the flag; the other way round the collider would
        // be rebuilt on every pass.
        c.ShapeDirty = false;
        var t = c.Transform;
        c.SyncedVersion = t.Version;
        var rb = c.Attached;
        Body body;
        Transform owner;
        if (rb?.Body is { } rbBody)
        {
            body = rbBody;
            owner = rb.Transform;
        }
        else
        {
            c.AttachedRigidbody = null;
            body = _aether.CreateBody(ToAether(Flat(t.Position)), ZAngle(t.Rotation), BodyType.Static);
            body.Tag = c;
            c.OwnBody = body;
            owner = t;
        }
        var toBody = ToBody(t, owner);
        c.BuiltToBody = toBody;
        _shapeScratch.Clear();
        c.BuildShapes(toBody, _shapeScratch);
        // Neutral starting values for the minimum and maximum below. Without shapes they remain as
        // they are.
        c.Thickness = float.PositiveInfinity;
        c.Reach = 0f;
        if (_shapeScratch.Count == 0)
            World.Log.Warning($"Collider {c.Name} ({c.GetType().Name}) has no area or too few points; it touches nothing.");
        foreach (var shape in _shapeScratch)
        {
            var f = body.CreateFixture(shape);
            f.Tag = c;
            f.IsSensor = c.IsTrigger;
            c.Fixtures.Add(f);
            // Proxies[i] belongs to Fixtures[i], with one proxy for each child of the shape; a
            // chain has a child for each of its edges.
            var proxies = new DistanceProxy[shape.ChildCount];
            for (int child = 0; child < proxies.Length; child++) proxies[child] = new DistanceProxy(shape, child);
            c.Proxies.Add(proxies);
            var (thickness, reach) = ShapeExtent.Of(shape);
            c.Thickness = MathF.Min(c.Thickness, thickness);
            c.Reach = MathF.Max(c.Reach, reach);
        }
        _shapeScratch.Clear();
        c.FilterLayer = -1;
        c.MaterialVersion = -1;
        c.MaterialUsed = null;
        if (rb is not null) rb.MassDirty = true;
    }

    /// <summary>
    /// Fixtures on a shared rigid body are taken off one by one, while those on the collider's own
    /// static body go with that body. Leaves the collider marked for a rebuild.
    /// </summary>
    private void DestroyFixtures(Collider2D c)
    {
        foreach (var f in c.Fixtures)
        {
            var body = f.Body;
            if (body is not null && body != c.OwnBody) body.Remove(f);
        }
        c.Fixtures.Clear();
        c.Proxies.Clear();
        if (c.OwnBody is not null)
        {
            _aether.Remove(c.OwnBody);
            c.OwnBody = null;
        }
        c.ShapeDirty = true;
    }

    private void ApplyFilter(Collider2D c, int layer)
    {
        // Stores the layer as given, not the clamped one, so an out-of-range layer still matches
        // in the next pass and is not filtered again each time.
        c.FilterLayer = layer;
        int l = Math.Clamp(layer, 0, LayerMask.LayerCount - 1);
        int category = 1 << l;
        // On layer 3, with all layers allowed and layer 5 excluded, the category is 8 and the mask
        // is every bit except 32. Aether needs both fixtures to accept each other, so one side's
        // exclusion is enough.
        int collides = _layerMasks[l] & ~c.ExcludeLayers.Value & ~(c.Attached?.ExcludeLayers.Value ?? 0);
        foreach (var f in c.Fixtures)
        {
            f.CollisionCategories = (Category)category;
            f.CollidesWith = (Category)collides;
        }
    }

    private static void ApplyMaterial(Collider2D c, PhysicsMaterial2D? material)
    {
        c.MaterialUsed = material;
        c.MaterialVersion = material?.Version ?? 0;
        float friction = material?.Friction ?? PhysicsMaterial2D.DefaultFriction;
        float bounce = material?.Bounciness ?? 0f;
        foreach (var f in c.Fixtures)
        {
            f.Friction = friction;
            f.Restitution = bounce;
        }
    }

    private static void ApplyMass(Rigidbody2D rb)
    {
        rb.MassDirty = false;
        var body = rb.Body;
        if (body is null || rb.BodyType != RigidbodyType2D.Dynamic) return;
        float area = 0f;
        foreach (var f in body.FixtureList) area += f.Shape.MassData.Area;
        // Mass 6 over boxes of area 2 and 1 gives density 2, so they weigh 4 and 2. Trigger
        // fixtures count as well. With practically no area the division would blow up, so the mass
        // is set directly.
        if (area > 1e-9f)
        {
            float density = rb.Mass / area;
            foreach (var f in body.FixtureList) f.Shape.Density = density;
            body.ResetMassData();
        }
        else body.Mass = rb.Mass;
    }

    private static void WakeTouching(Body body)
    {
        for (var e = body.ContactList; e is not null; e = e.Next)
            if (e.Other is { } other && other.BodyType == BodyType.Dynamic) other.Awake = true;
    }

    // ---- conversions ----

    internal static AVector2 ToAether(NVector2 v) => new(v.X, v.Y);
    internal static NVector2 ToNumerics(AVector2 v) => new(v.X, v.Y);
    internal static NVector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    /// <summary>The rotation about the screen axis, in radians.</summary>
    internal static float ZAngle(Quaternion q) => Rotations.ToEuler(q).Z * Mathf.Deg2Rad;

    /// <summary>From a collider's local space to the space of the body that carries it (position and z turn of the owner).</summary>
    private static Matrix3x2 ToBody(Transform collider, Transform owner)
    {
        if (collider == owner)
        {
            // the body sits at the collider's own origin and turn: only the scale is left
            var s = collider.LossyScale;
            return Matrix3x2.CreateScale(s.X, s.Y);
        }
        var m = collider.LocalToWorld;
        var local = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        var p = owner.Position;
        // Undoes the owner's position, then its turn; its scale stays in the result. With the
        // owner at (10, 0) turned 90 degrees, a collider at (10, 2) first becomes (0, 2), then (2,
        // 0).
        var inverseOwner = Matrix3x2.CreateTranslation(-p.X, -p.Y) * Matrix3x2.CreateRotation(-ZAngle(owner.Rotation));
        return local * inverseOwner;
    }

    /// <summary>
    /// The tolerance absorbs rounding in ToBody, which could otherwise rebuild child colliders
    /// whenever their body moves. The comparison is with the matrix last built from, so small
    /// changes add up until they pass it.
    /// </summary>
    private static bool NearlyEqual(in Matrix3x2 a, in Matrix3x2 b)
    {
        const float e = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M21 - b.M21) < e
            && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e;
    }

    /// <summary>Where a collider's body frame is right now, read from the transforms.</summary>
    internal static ATransform CurrentFrame(Collider2D c)
    {
        var owner = c.Attached?.Transform ?? c.Transform;
        return new ATransform(ToAether(Flat(owner.Position)), ZAngle(owner.Rotation));
    }
}
