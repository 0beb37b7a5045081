using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweens;

namespace Brevanto;

/// <summary>
/// The screwdriver slips: it drills past the screw to the side, shakes its way down for
/// <see cref="_time"/> seconds and the scene darkens.
/// </summary>
public class Level1LoseEnding : Behaviour, ITintsLater
{
    public bool TintsLater => true;

    public Transform? _screwdriver;
    public Transform? _target1;
    public SpriteRenderer?[] spriteRenderer = [];
    public Color loseColor = LoseTint.Default;
    public bool _shake;
    public float _speed = 50f;
    public float _downSpeed = 1.25f;
    public float _amountX = 0.04f;
    public float _timer;
    public float _time = 1.5f;
    public Vector2 _position;
    [NonSerialized] private Tween? _tweenMove;

    public const string DrillSound = "Khoan";

    protected override void OnEnable()
    {
        AudioManager.Instance?.PlaySoundEffect(DrillSound);
        if (!_screwdriver.IsAlive() || !_target1.IsAlive())
        {
            Log.Error($"{Name}: Level1LoseEnding needs _screwdriver and _target1.");
            return;
        }
        var screwdriver = _screwdriver;
        _tweenMove = screwdriver.TweenPosition(_target1.Position, 0.75f).SetEase(Ease.Linear).OnComplete(() =>
        {
            var p = screwdriver.Position;
            _position = new Vector2(p.X, p.Y);
            _shake = true;
        });
    }

    protected override void Update()
    {
        if (!_shake || !_screwdriver.IsAlive()) return;
        if (!ScrewShake.Step(_screwdriver, ref _timer, _time, _downSpeed, _amountX, _speed, _position)) return;
        _shake = false;
        // the drill has nothing left to turn: let it fall silent with the shake
        AudioManager.Instance?.Stop(DrillSound);
        LoseTint.Apply(this, spriteRenderer, loseColor);
    }

    protected override void OnDestroy()
    {
        AudioManager.Instance?.Stop(DrillSound);
        _tweenMove?.Kill();
    }
}
