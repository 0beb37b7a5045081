using System.Numerics;
using Engine;

namespace Brevanto;

/// <summary>
/// Slides its object back and forth along x between two bounds. Placed at its start position
/// whenever the object becomes active; a direction of 0 holds it still.
/// </summary>
public class MovingHorizontal : Behaviour
{
    public Vector3 _startPosition;
    public float _minX = -4f;
    public float _maxX = 4f;
    public float _speed = 5f;
    public int _direction = 1;

    /// <summary>-1 left, +1 right, 0 stopped.</summary>
    public int Direction => _direction;

    public void SetDirection(int direction) => _direction = direction;

    protected override void OnEnable() => Transform.Position = _startPosition;

    protected override void Update()
    {
        if (_direction == 0) return;
        var p = Transform.Position;
        p.X += _speed * _direction * Time.DeltaTime;
        Transform.Position = p;
        if (p.X <= _minX) _direction = 1;
        else if (p.X >= _maxX) _direction = -1;
    }
}
