using Engine;
using Engine.Rendering;

namespace Brevanto;

/// <summary>The statue stands firm and the scene darkens.</summary>
public class Level4LoseEnding : Behaviour
{
    public SpriteRenderer?[] _spriteRenderer = [];
    public Color _loseColor = LoseTint.Default;

    protected override void OnEnable() => LoseTint.Apply(this, _spriteRenderer, _loseColor);
}
