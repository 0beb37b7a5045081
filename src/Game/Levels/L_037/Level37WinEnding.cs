/*
 * Plays the winning claw sequence as soon as its object is enabled, using the callback between
 * grab and lift to attach the teddy to the claw.
 */
using Engine;
using Engine.Tweens;

namespace Brevanto;

/// <summary>The claw drops onto the teddy, closes round it and lifts it out.</summary>
public class Level37WinEnding : Behaviour
{
    public Transform? _craw;
    public Transform? _target;
    public Transform? _target1;
    public Transform? _left;
    public Transform? _right;
    public Transform? _teddy;
    [NonSerialized] private Sequence? _sequence;

    protected override void OnEnable()
    {
        var claw = _craw;
        var teddy = _teddy;
        _sequence = Level37Claw.Grab(_craw, _target, _target1, _left, _right, 0.7f, 0.7f, () =>
        {
            // Runs once the arms have shut and before the lift, so the teddy rises as the claw's
            // child without a tween of its own.
            if (teddy.IsAlive() && claw.IsAlive()) teddy.SetParent(claw, true);
        });
        if (_sequence is null)
        {
            Log.Error($"{Name}: Level37WinEnding needs _craw, _target, _target1, _left and _right.");
            return;
        }
        _sequence.OnComplete(() =>
        {
            // The motor was started again for the lift, and Grab does not stop it at the top.
            AudioManager.Instance?.Stop(Level37Claw.MotorSound);
            _sequence?.Kill();
        });
    }

    protected override void OnDestroy() => AudioManager.Instance?.Stop(Level37Claw.MotorSound);
}
