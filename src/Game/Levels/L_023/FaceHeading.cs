using System.Numerics;
using Engine;

namespace Brevanto;

/// <summary>
/// Turns a traveller's picture to face the way its parent is moving, easing into each new heading;
/// standing still, it keeps the heading it had. Only the picture turns, so the collider is untouched.
/// </summary>
public class FaceHeading : Behaviour
{
    /// <summary>Heading of the picture as drawn (degrees; 90 = its nose points up the screen).</summary>
    public float drawnHeading = 90f;

    /// <summary>How quickly the picture swings round to a new heading (per second).</summary>
    public float turnRate = 10f;

    /// <summary>Slower than this (units per second) counts as standing still.</summary>
    public float minSpeed = 0.05f;

    private Vector3 _last;
    private bool _seen;

    protected override void OnEnable() => _seen = false;

    protected override void LateUpdate()
    {
        var parent = Transform.Parent;
        if (parent is null) return;
        var now = parent.Position;
        if (!_seen)
        {
            _last = now;
            _seen = true;
            return;
        }
        var step = now - _last;
        _last = now;
        float dt = Time.DeltaTime;
        if (dt <= 0f || step.Length() < minSpeed * dt) return;
        float heading = MathF.Atan2(step.Y, step.X) * (180f / MathF.PI);
        float current = Transform.LocalEulerAngles.Z;
        float target = heading - drawnHeading;
        float angle = Mathf.LerpAngle(current, target, turnRate * dt);
        Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
    }
}
