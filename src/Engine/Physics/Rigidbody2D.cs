using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Engine.Physics;

public enum RigidbodyType2D
{
    /// <summary>Moved by forces, gravity and contacts.</summary>
    Dynamic = 0,
    /// <summary>Moved by its velocity, its transform or MovePosition; pushes dynamic bodies, is not pushed.</summary>
    Kinematic = 1,
    /// <summary>Does not move by itself.</summary>
    Static = 2,
}

public enum ForceMode2D
{
    /// <summary>A force over the next physics step (mass × acceleration).</summary>
    Force = 0,
    /// <summary>An instant change of momentum.</summary>
    Impulse = 1,
}

/// <summary>
/// Puts its object under the 2D physics: the colliders on it and on its children move with it. Dynamic
/// bodies write their position and rotation back to the transform after each physics step; static and
/// kinematic ones follow their transform (or <see cref="MovePosition"/>).
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    [SerializeField] private RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    [SerializeField] private float mass = 1f;
    [SerializeField] private float gravityScale = 1f;
    [SerializeField] private float drag;
    [SerializeField] private float angularDrag = 0.05f;
    [SerializeField] private bool freezeRotation;
    [SerializeField] private bool simulated = true;
    [SerializeField] private bool useFullKinematicContacts;
    [SerializeField] private LayerMask excludeLayers;
    [SerializeField] private PhysicsMaterial2D? sharedMaterial;

    // state carried while the body exists
    internal AetherBody? Body;
    internal PhysicsWorld2D? Owner;
    internal int SyncedVersion = -1;
    internal Vector2 StepVelocity;
    internal Vector2? PendingPosition;
    /// <summary>How much force and torque act on the body over the coming step (what it adds to the speed is not in it yet).</summary>
    internal float PendingForce, PendingTorque;
    internal float? PendingRotation;
    internal bool Driven;
    internal Vector2 HeldVelocity;
    internal float HeldAngularVelocity;
    internal bool MassDirty = true;
    internal float LastBodyAngle;
    internal bool DrivenByTransform;
    private Vector2 _velocity;
    private float _angularVelocity;

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            Owner?.OnBodySettingsChanged(this, typeChanged: true);
        }
    }

    public bool IsKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Mass in kilograms, spread evenly over the body's collider area.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = float.IsFinite(value) && value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Mass must be above 0.");
            MassDirty = true;
            Owner?.OnBodySettingsChanged(this, typeChanged: false);
        }
    }

    /// <summary>How strongly the world's gravity pulls this body (0 = floats).</summary>
    public float GravityScale { get => gravityScale; set => gravityScale = value; }

    /// <summary>Linear damping: how fast the body slows down by itself.</summary>
    public float Drag
    {
        get => drag;
        set { drag = Math.Max(0f, value); if (Body is not null) Body.LinearDamping = drag; }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = Math.Max(0f, value); if (Body is not null) Body.AngularDamping = angularDrag; }
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set { freezeRotation = value; if (Body is not null) Body.FixedRotation = value; }
    }

    /// <summary>Off: the body and its colliders take no part in the simulation, contacts or queries.</summary>
    public bool Simulated
    {
        get => simulated;
        set
        {
            if (simulated == value) return;
            simulated = value;
            Owner?.OnBodySettingsChanged(this, typeChanged: false);
        }
    }

    /// <summary>A kinematic body that also reports contacts with static and kinematic bodies (triggers always do).</summary>
    public bool UseFullKinematicContacts { get => useFullKinematicContacts; set => useFullKinematicContacts = value; }

    /// <summary>Layers this body's colliders never touch.</summary>
    public LayerMask ExcludeLayers
    {
        get => excludeLayers;
        set { excludeLayers = value; Owner?.OnFilterChanged(); }
    }

    /// <summary>Surface of colliders on this body that have no material of their own.</summary>
    public PhysicsMaterial2D? SharedMaterial
    {
        get => sharedMaterial;
        set { sharedMaterial = value; Owner?.OnMaterialChanged(this); }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector2 Velocity
    {
        get => Body is null ? _velocity : PhysicsWorld2D.ToNumerics(Body.LinearVelocity);
        set
        {
            _velocity = value;
            if (Body is not null && bodyType != RigidbodyType2D.Static) Body.LinearVelocity = PhysicsWorld2D.ToAether(value);
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity * Mathf.Rad2Deg;
        set
        {
            _angularVelocity = value;
            if (Body is not null && bodyType != RigidbodyType2D.Static) Body.AngularVelocity = value * Mathf.Deg2Rad;
        }
    }

    /// <summary>The body's position in the simulation (the transform's, between steps).</summary>
    public Vector2 Position => Body is null ? new Vector2(Transform.Position.X, Transform.Position.Y) : PhysicsWorld2D.ToNumerics(Body.Position);

    /// <summary>The body's rotation in degrees.</summary>
    public float Rotation => Body is null ? Transform.EulerAngles.Z : Body.Rotation * Mathf.Rad2Deg;

    public bool IsAwake => Body?.Awake ?? false;

    public void WakeUp() { if (Body is not null) Body.Awake = true; }

    public void Sleep() { if (Body is not null) Body.Awake = false; }

    /// <summary>Pushes the body; forces act over the next physics step, impulses at once.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!ReadyForForces()) return;
        var f = PhysicsWorld2D.ToAether(force);
        if (mode == ForceMode2D.Impulse) Body.ApplyLinearImpulse(f);
        else
        {
            Body.ApplyForce(f);
            PendingForce += force.Length();
        }
    }

    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!ReadyForForces()) return;
        var f = PhysicsWorld2D.ToAether(force);
        var p = PhysicsWorld2D.ToAether(position);
        if (mode == ForceMode2D.Impulse) Body.ApplyLinearImpulse(f, p);
        else
        {
            Body.ApplyForce(f, p);
            // off the centre it turns the body too: a force at the body's reach at most
            PendingForce += force.Length();
            PendingTorque += force.Length() * (position - PhysicsWorld2D.ToNumerics(Body.WorldCenter)).Length();
        }
    }

    /// <summary>Turns the body; a torque acts over the next step, an impulse at once.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (freezeRotation || !ReadyForForces()) return;
        if (mode == ForceMode2D.Impulse) Body.ApplyAngularImpulse(torque);
        else
        {
            Body.ApplyTorque(torque);
            PendingTorque += MathF.Abs(torque);
        }
    }

    /// <summary>Moves the body to a point during the next physics step, pushing what is in the way.</summary>
    public void MovePosition(Vector2 position) => PendingPosition = position;

    /// <summary>Turns the body to an angle in degrees during the next physics step.</summary>
    public void MoveRotation(float degrees) => PendingRotation = degrees;

    /// <summary>A dynamic body with its shapes and mass in place, so an impulse divides by the right mass.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(Body))]
    private bool ReadyForForces()
    {
        if (Body is null || bodyType != RigidbodyType2D.Dynamic) return false;
        if (MassDirty) Owner?.EnsureStructure();
        return Body is not null;
    }

    internal void KeepVelocity(Vector2 velocity, float angularDegrees)
    {
        _velocity = velocity;
        _angularVelocity = angularDegrees;
    }

    protected override void OnEnable() => GameObject.World!.Module<PhysicsWorld2D>().AddBody(this);

    protected override void OnDisable() => Owner?.RemoveBody(this);
}
