using Engine;
using Engine.Rendering;

namespace Brevanto;

/// <summary>The bomb goes off: it disappears, the blast takes its place and the scene darkens.</summary>
public class Level10LoseEnding : Behaviour
{
    public GameObject? _bomb;
    public GameObject? _explosion;
    public SpriteRenderer?[] _spriteRenderer = [];
    public Color _loseColor = LoseTint.Default;

    protected override void OnEnable()
    {
        if (_bomb.IsAlive()) _bomb.SetActive(false);
        if (_explosion.IsAlive()) _explosion.SetActive(true);
        LoseTint.Apply(this, _spriteRenderer, _loseColor);
    }
}
