using System.Numerics;
using Engine;

namespace Brevanto;

/// <summary>
/// Stretches its object on y from a fixed world height to a moving one: springs under their heads,
/// poles under lifts. The sprite is drawn one unit tall from its bottom edge.
/// </summary>
public class StretchToFollow : Behaviour
{
    /// <summary>The moving end; the stretch follows its x.</summary>
    public Transform? _follow;
    /// <summary>World y of the fixed end.</summary>
    public float _fixedY;
    /// <summary>Where on the moving end the stretch stops, in world units from its origin.</summary>
    public Vector2 _followOffset;

    protected override void LateUpdate()
    {
        if (!_follow.IsAlive()) return;
        var p = _follow.Position;
        float top = p.Y + _followOffset.Y;
        float low = MathF.Min(top, _fixedY);
        Transform.Position = new Vector3(p.X + _followOffset.X, low, Transform.Position.Z);
        Transform.LocalScale = Transform.LocalScale with { Y = MathF.Max(0.01f, MathF.Abs(top - _fixedY)) };
    }
}
