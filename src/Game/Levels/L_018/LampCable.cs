using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Brevanto;

/// <summary>
/// Keeps a line renderer hanging between two objects as a sagging cable: the lamp's cable follows
/// its plug wherever the player drags it. The curve is drawn in world space.
/// </summary>
public class LampCable : Behaviour
{
    private const int Points = 16;

    public LineRenderer? _line;
    /// <summary>The fixed end (where the cable leaves the lamp).</summary>
    public Transform? _from;
    /// <summary>The moving end (the plug's back).</summary>
    public Transform? _to;
    /// <summary>How far the middle hangs below the straight line, in world units.</summary>
    public float _sag = 0.6f;

    private readonly Vector3[] _points = new Vector3[Points];

    protected override void LateUpdate()
    {
        if (!_line.IsAlive() || !_from.IsAlive() || !_to.IsAlive()) return;
        var a = _from.Position;
        var b = _to.Position;
        var control = (a + b) * 0.5f - new Vector3(0, _sag, 0);
        for (int i = 0; i < Points; i++)
        {
            float t = i / (float)(Points - 1);
            float u = 1f - t;
            _points[i] = u * u * a + 2f * u * t * control + t * t * b;
        }
        _line.UseWorldSpace = true;
        _line.SetPositions(_points);
    }
}
