using System.Numerics;
using Engine;

namespace Brevanto;

/// <summary>
/// Keeps the claw hanging from the machine: the cable runs from the top of the glass down to the
/// claw however far it has dropped, and the carriage rides the rail above it. Its own object is the
/// cable, drawn one unit tall and stretched.
/// </summary>
public class ClawCable : Behaviour
{
    public Transform? _claw;
    /// <summary>Rides the rail at the claw's x (optional).</summary>
    public Transform? _carriage;
    /// <summary>World y where the cable goes into the top of the machine.</summary>
    public float _topY = 3.4f;
    /// <summary>Height of the cable's end above the claw's origin.</summary>
    public float _clawOffset = 0.3f;

    protected override void LateUpdate()
    {
        if (!_claw.IsAlive()) return;
        var claw = _claw.Position;
        float bottom = claw.Y + _clawOffset;
        Transform.Position = new Vector3(claw.X, bottom, Transform.Position.Z);
        var scale = Transform.LocalScale;
        Transform.LocalScale = scale with { Y = MathF.Max(0.01f, _topY - bottom) };
        if (_carriage.IsAlive()) _carriage.Position = _carriage.Position with { X = claw.X };
    }
}
