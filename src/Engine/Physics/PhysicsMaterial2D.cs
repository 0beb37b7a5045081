/*
 * Holds a collider's friction and bounciness, keeps assigned values in range, and counts
 * assignments in Version so that a holder can notice a change by comparing numbers.
 */
namespace Engine.Physics;

/// <summary>Surface of a collider: friction (0 = ice) and bounciness (0 = none, 1 = keeps its speed).</summary>
[Serializable]
public sealed class PhysicsMaterial2D
{
    [SerializeField] private float friction = DefaultFriction;
    [SerializeField] private float bounciness;

    public const float DefaultFriction = 0.4f;

    public string name = "";

    public float Friction
    {
        get => friction;
        // Negative friction becomes 0; there is no upper limit, so 1.5 stays 1.5.
        set { friction = Math.Max(0f, value); Version++; }
    }

    public float Bounciness
    {
        get => bounciness;
        set { bounciness = Math.Clamp(value, 0f, 1f); Version++; }
    }

    /// <summary>
    /// Rises on each assignment through either property, even when the value stays the same.
    /// </summary>
    internal int Version { get; private set; }

    public PhysicsMaterial2D() { }

    public PhysicsMaterial2D(float friction, float bounciness)
    {
        Friction = friction;
        Bounciness = bounciness;
    }
}
