using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Brevanto;

/// <summary>The hand lets go off target: the mint drops hard, bounces off the bottle, and the scene darkens.</summary>
public class Level9LoseEnding : Behaviour
{
    public GameObject? _hand;
    public Sprite? _handSprite;
    public Rigidbody2D? _mentosRb;
    public SpriteRenderer?[] _spriteRenderer = [];
    public Color _loseColor = LoseTint.Default;

    public const float DropGravity = 5f;

    protected override void OnEnable()
    {
        Level9Hand.Open(_hand, _handSprite, Transform);
        if (_mentosRb.IsAlive())
        {
            _mentosRb.Velocity = Vector2.Zero;
            _mentosRb.GravityScale = DropGravity;
        }
        else Log.Error($"{Name}: Level9LoseEnding has no mint body (_mentosRb).");
        LoseTint.Apply(this, _spriteRenderer, _loseColor);
    }
}
