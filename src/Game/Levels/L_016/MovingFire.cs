using Engine;

namespace Brevanto;

/// <summary>A fire that climbs at a steady speed until its y reaches <see cref="Ceiling"/>, then stays.</summary>
public class MovingFire : Behaviour
{
    /// <summary>The height the fire climbs to (world y).</summary>
    public const float Ceiling = 5f;

    public float _speed = 0.6f;
    public int _direction;

    public int Direction => _direction;

    public void SetDirection(int direction) => _direction = direction;

    protected override void Update()
    {
        var p = Transform.Position;
        if (p.Y >= Ceiling) return;
        p.Y += _speed * _direction * Time.DeltaTime;
        Transform.Position = p;
    }
}
