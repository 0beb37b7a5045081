using Engine;
using Engine.Rendering;
using Engine.Tweens;

namespace Brevanto;

/// <summary>
/// When its object becomes active, and on every <see cref="Action"/>, moves <see cref="_object"/> to
/// where <see cref="_target"/> is at that moment, linearly, then tints the listed sprites.
/// </summary>
public class MovePosition : Behaviour, ITintsLater
{
    public Transform? _object;
    public Transform? _target;
    public float _duration = 1f;
    public SpriteRenderer?[] _spriteRenderer = [];
    public Color _loseColor = LoseTint.Default;

    private Action? _tint;

    public bool TintsLater => _spriteRenderer.Length > 0;

    protected override void OnEnable() => Action();

    public void Action()
    {
        if (!_object.IsAlive() || !_target.IsAlive())
        {
            Log.Warning($"{GameObject.Name}: MovePosition has nothing to move or nowhere to go.");
            return;
        }
        _object.TweenPosition(_target.Position, _duration).SetEase(Ease.Linear).OnComplete(_tint ??= Tint);
    }

    private void Tint() => LoseTint.Apply(this, _spriteRenderer, _loseColor);
}
