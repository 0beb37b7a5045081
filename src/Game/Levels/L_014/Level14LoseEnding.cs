/*
 * Plays the lost shot as soon as the object is enabled. Level14Shot.Kick supplies the ball's
 * flight as a sequence, and the tint waits for that sequence to complete.
 */
using Engine;
using Engine.Rendering;
using Engine.Tweens;

namespace Brevanto;

/// <summary>The keeper saves: the ball flies into the keeper's gloves and the scene darkens.</summary>
public class Level14LoseEnding : Behaviour, ITintsLater
{
    /// <summary>
    /// True because the tint is applied in the completion callback, not while enabling.
    /// </summary>
    public bool TintsLater => true;

    public Transform? _ball;
    public Transform? _ballTarget;
    public SpriteRenderer? _goalkeeper;
    public Sprite? _goalkeeperSprite;
    public SpriteRenderer?[] _spriteRenderer = [];
    public Color _loseColor = LoseTint.Default;
    [NonSerialized] private Sequence? _sequence;

    protected override void OnEnable()
    {
        _sequence = Level14Shot.Kick(_ball, _ballTarget);
        if (_sequence is null) Log.Error($"{Name}: Level14LoseEnding needs _ball and _ballTarget.");
        else _sequence.OnComplete(() =>
        {
            LoseTint.Apply(this, _spriteRenderer, _loseColor);
            _sequence?.Kill();
        });
        // Runs at once, outside the callback, so the keeper's picture changes while the ball is
        // still flying.
        if (_goalkeeper.IsAlive() && _goalkeeperSprite is not null) _goalkeeper.Sprite = _goalkeeperSprite;
    }
}
