using System.Numerics;
using Engine;

namespace Brevanto;

/// <summary>Moves the time label to its card's middle while the level line above it is hidden, and back when it shows.</summary>
public class ClockCentring : Behaviour
{
    public GameObject? level;
    public float centredY;

    [NonSerialized] private float _ownY = float.NaN;
    [NonSerialized] private bool _centred;

    protected override void LateUpdate()
    {
        if (!level.IsAlive()) return;
        if (float.IsNaN(_ownY)) _ownY = Transform.LocalPosition.Y;
        bool centre = !level.ActiveSelf;
        if (centre == _centred) return;
        _centred = centre;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, centre ? centredY : _ownY, p.Z);
    }
}
