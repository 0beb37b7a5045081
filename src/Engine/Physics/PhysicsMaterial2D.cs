namespace Engine.Physics;

/// <summary>Surface of a collider: friction (0 = ice) and bounciness (0 = none, 1 = keeps its speed).</summary>
public sealed class PhysicsMaterial2D
{
    private float _friction = DefaultFriction;
    private float _bounciness;

    public const float DefaultFriction = 0.4f;

    public string name = "";

    public float Friction
    {
        get => _friction;
        set { _friction = Math.Max(0f, value); Version++; }
    }

    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = Math.Clamp(value, 0f, 1f); Version++; }
    }

    internal int Version { get; private set; }

    public PhysicsMaterial2D() { }

    public PhysicsMaterial2D(float friction, float bounciness)
    {
        Friction = friction;
        Bounciness = bounciness;
    }
}
