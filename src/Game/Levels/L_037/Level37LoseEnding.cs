/*
 * Plays the losing claw sequence as soon as its object is enabled, passing no callback for the
 * moment the arms shut. When the lift ends it silences the motor and applies the lose tint.
 */
using Engine;
using Engine.Rendering;
using Engine.Tweens;

namespace Brevanto;

/// <summary>The claw drops beside the teddy, shuts on nothing and rises empty; the machine darkens.</summary>
public class Level37LoseEnding : Behaviour, ITintsLater
{
    public bool TintsLater => true;

    public Transform? _craw;
    public Transform? _target;
    public Transform? _target1;
    public Transform? _left;
    public Transform? _right;
    public SpriteRenderer?[] _spriteRenderer = [];
    public Color _loseColor = LoseTint.Default;
    [NonSerialized] private Sequence? _sequence;

    protected override void OnEnable()
    {
        _sequence = Level37Claw.Grab(_craw, _target, _target1, _left, _right, 0.4f, 0.5f, null);
        // Grab returns null when any of the five transforms is missing, before it starts a sound
        // or a tween.
        if (_sequence is null)
        {
            Log.Error($"{Name}: Level37LoseEnding needs _craw, _target, _target1, _left and _right.");
            return;
        }
        _sequence.OnComplete(() =>
        {
            // Grab starts the motor again for the lift and leaves stopping it to its caller.
            AudioManager.Instance?.Stop(Level37Claw.MotorSound);
            LoseTint.Apply(this, _spriteRenderer, _loseColor);
            _sequence?.Kill();
        });
    }

    /// <summary>
    /// Covers destruction partway through, when the completion callback may not have run.
    /// </summary>
    protected override void OnDestroy() => AudioManager.Instance?.Stop(Level37Claw.MotorSound);
}
