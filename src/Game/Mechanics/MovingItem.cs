using System.Numerics;
using Engine;
using VisualFlow;

namespace Brevanto;

/// <summary>
/// Moves its object back and forth along one axis between two bounds, at a steady speed. Placed at
/// its start position whenever the object becomes active; a direction of 0 holds it still. Both
/// vertical settings move along +y first; the horizontal ones along -x (left) or +x (right).
/// </summary>
public class MovingItem : Behaviour
{
    /// <summary>Axis and base direction.</summary>
    public MoveVector moveVector = MoveVector.MoveVerticalUp;
    /// <summary>Where the item is put whenever its object becomes active (world position).</summary>
    public Vector3 _startPosition;
    public float _minY = -3f;
    public float _maxY = 3f;
    public float _minX = -3f;
    public float _maxX = 3f;
    /// <summary>World units per second.</summary>
    public float _speed = 3f;
    /// <summary>0 stopped; +1 along the base direction, -1 against it.</summary>
    public int _direction = 1;
    [NonSerialized] public bool _isMovingVertically;
    [NonSerialized] public bool _isMovingHorizontally;

    public int Direction => _direction;

    public void SetDirection(int direction) => _direction = direction;

    protected override void OnEnable() => Transform.Position = _startPosition;

    protected override void Update()
    {
        if (_direction == 0) return;
        var axis = BaseDirection(moveVector);
        _isMovingVertically = axis.Y != 0f;
        _isMovingHorizontally = !_isMovingVertically;

        var p = Transform.Position + axis * (_direction * _speed * Time.DeltaTime);
        Transform.Position = p;

        // turn back into the range: the direction whose movement points the other way
        float along = _isMovingVertically ? p.Y : p.X;
        float min = _isMovingVertically ? _minY : _minX;
        float max = _isMovingVertically ? _maxY : _maxX;
        float sign = _isMovingVertically ? axis.Y : axis.X;
        if (along <= min) _direction = sign > 0 ? 1 : -1;
        else if (along >= max) _direction = sign > 0 ? -1 : 1;
    }

    /// <summary>The unit step of direction +1 for each setting; both vertical ones go up.</summary>
    public static Vector3 BaseDirection(MoveVector moveVector) => moveVector switch
    {
        MoveVector.MoveHorizontalLeft => -Vector3.UnitX,
        MoveVector.MoveHorizontalRight => Vector3.UnitX,
        _ => Vector3.UnitY,
    };
}
