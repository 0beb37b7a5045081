using Engine;
using Engine.Rendering;

namespace Brevanto;

/// <summary>
/// The hand that carries the eggs of level 2: it holds the round's egg while the egg slides at its
/// carrying height, and opens and stays where it let go once the egg drops.
/// </summary>
public class EggHand : Behaviour
{
    public Transform?[] _eggs = [];
    /// <summary>How far above the egg's centre the hand holds it.</summary>
    public float _grip = 0.85f;
    public Sprite? _closed;
    public Sprite? _open;

    private SpriteRenderer? _renderer;
    private float _carryY = float.NaN;

    protected override void Awake() => _renderer = GetComponent<SpriteRenderer>();

    protected override void LateUpdate()
    {
        Transform? egg = null;
        for (int i = _eggs.Length - 1; i >= 0 && egg is null; i--)
            if (_eggs[i].IsAlive() && _eggs[i]!.GameObject.ActiveInHierarchy) egg = _eggs[i];
        if (egg is null) return;

        var p = egg.Position;
        if (float.IsNaN(_carryY)) _carryY = p.Y;
        bool held = MathF.Abs(p.Y - _carryY) < 0.01f;
        if (held) Transform.Position = p with { Y = p.Y + _grip };
        if (_renderer is not null)
        {
            var sprite = held ? _closed : _open;
            if (sprite is not null && _renderer.Sprite != sprite) _renderer.Sprite = sprite;
        }
    }
}
