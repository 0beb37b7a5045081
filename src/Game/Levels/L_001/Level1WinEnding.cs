/*
 * Runs the winning drill animation in two stages, handed over through _shake. OnEnable starts the
 * sound and a tween of the screwdriver, whose completion callback stores where _go stands and
 * raises the flag. Update then calls ScrewShake.Step each frame until it reports that the time is
 * up.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;

namespace Brevanto;

/// <summary>
/// The screw goes in: the screwdriver meets the screw head, then screw and screwdriver
/// (<see cref="_go"/>) shake down together for <see cref="_time"/> seconds and settle at <see cref="_target2"/>.
/// </summary>
public class Level1WinEnding : Behaviour
{
    public Transform? _go;
    public Transform? _screwdriver;
    public Transform? _target1;
    public Transform? _target2;
    public bool _shake;
    public float _speed = 50f;
    public float _downSpeed = 1.5f;
    public float _amountX = 0.04f;
    public float _timer;
    public float _time = 2f;
    public Vector2 _position;
    [NonSerialized] private Tween? _tweenMove;

    protected override void OnEnable()
    {
        AudioManager.Instance?.PlaySoundEffect(Level1LoseEnding.DrillSound);
        if (!_screwdriver.IsAlive() || !_target1.IsAlive() || !_go.IsAlive())
        {
            Log.Error($"{Name}: Level1WinEnding needs _go, _screwdriver and _target1.");
            return;
        }
        var go = _go;
        _tweenMove = _screwdriver.TweenPosition(_target1.Position, 0.5f).SetEase(Ease.Linear).OnComplete(() =>
        {
            var p = go.Position;
            // Step wobbles around this x, so it stays fixed for the whole shake; the sinking works
            // from the current y instead.
            _position = new Vector2(p.X, p.Y);
            _shake = true;
        });
    }

    protected override void Update()
    {
        if (!_shake || !_go.IsAlive()) return;
        if (!ScrewShake.Step(_go, ref _timer, _time, _downSpeed, _amountX, _speed, _position)) return;
        _shake = false;
        AudioManager.Instance?.Stop(Level1LoseEnding.DrillSound);
        // Step ends mid-wobble, about 3 units down with the defaults (1.5 a second for 2 seconds),
        // so this sets the exact resting place; without _target2, _go stays where it stopped.
        if (_target2.IsAlive()) _go.Position = _target2.Position;
    }

    protected override void OnDestroy()
    {
        AudioManager.Instance?.Stop(Level1LoseEnding.DrillSound);
        _tweenMove?.Kill();
    }
}
