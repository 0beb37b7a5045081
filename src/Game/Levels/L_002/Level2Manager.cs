/*
 * Runs the egg rounds as a cycle in which _currentTarget picks the egg and nest and _tap locks out
 * input during a drop. HandleTap stops the egg, judges it at once and starts the fall, but the
 * result takes effect only when the tween completes. Landed then moves on through NextTarget,
 * which wins the level or unlocks the next round, while Missed fails it.
 */
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.Tweens;

namespace Brevanto;

/// <summary>
/// Drop each egg into its nest: round by round an egg slides along above the nests; a tap drops it
/// onto the spot of its first child. Over the marked nest it lands and the next round begins; beside
/// it, the level is lost once the egg has landed.
/// </summary>
public class Level2Manager : LevelManager
{
    public const float DropTime = 0.5f;

    public int _targetNumber = 3;
    public Transform?[] _item = [];
    public Transform?[] _target = [];
    public float _offset = 0.45f;
    public bool _deactiveTarget = true;
    public bool _setTargetPosition = true;
    public SpriteRenderer?[] _spriteRenderer = [];
    public Color _loseColor = LoseTint.Default;
    [NonSerialized] public int _currentTarget;
    [NonSerialized] public bool _tap;

    public override void OnStartLevel()
    {
        base.OnStartLevel();
        _currentTarget = 0;
        _tap = false;
        Scope.OnFingerDown(OnFingerDown);
        if (_item.Length > 0 && _item[0].IsAlive()) _item[0]!.GameObject.SetActive(true);
    }

    public override void OnWinLevel() => base.OnWinLevel();

    public override void OnFailLevel()
    {
        TintLevel(_spriteRenderer, _loseColor);
        base.OnFailLevel();
    }

    protected override void OnUpdate() { }

    private void OnFingerDown(Finger finger)
    {
        if (finger.IsOverGui || _tap) return;
        HandleTap();
    }

    public void HandleTap()
    {
        if (_currentTarget >= _item.Length || _currentTarget >= _target.Length
            || !_item[_currentTarget].IsAlive() || !_target[_currentTarget].IsAlive())
        {
            Log.Warning($"{GameObject.Name}: round {_currentTarget + 1} has no egg or no nest; the tap is ignored.");
            return;
        }
        // Stays set after a miss or the last round, so later finger presses do nothing.
        _tap = true;
        var item = _item[_currentTarget]!;
        var target = _target[_currentTarget]!;
        item.GetComponent<MovingHorizontal>()?.SetDirection(0);

        var p = item.Position;
        // Only x counts, and the limit itself is a hit: with 0.45, an egg 0.40 from the nest hits
        // and one 0.50 away misses.
        bool hit = _offset >= MathF.Abs(p.X - target.Position.X);
        if (hit)
        {
            // Must come before the landing spot is read, because the child moves along with the
            // egg.
            if (_setTargetPosition) item.Position = p with { X = target.Position.X };
            target.GameObject.SetActive(!_deactiveTarget);
        }

        // Taken once as a world position, since the child keeps moving with the falling egg. An
        // egg without children tweens to where it already is, so the round still ends after
        // DropTime.
        var landing = item.ChildCount > 0 ? item.GetChild(0).Position : item.Position;
        Scope.Track(item.TweenPosition(landing, DropTime).SetEase(Ease.Linear).OnComplete(hit ? Landed : Missed));
    }

    private void Landed()
    {
        Scope.PlaySound("Correct");
        NextTarget();
    }

    private void Missed() => OnFinishLevel(false);

    public void NextTarget()
    {
        _currentTarget++;
        // The count decides the win, not the array lengths: with 3 rounds, the third landing
        // raises the index to 3 and wins.
        if (_currentTarget >= _targetNumber)
        {
            OnFinishLevel(true);
            return;
        }
        if (_currentTarget < _target.Length && _target[_currentTarget].IsAlive()) _target[_currentTarget]!.GameObject.SetActive(true);
        if (_currentTarget < _item.Length && _item[_currentTarget].IsAlive()) _item[_currentTarget]!.GameObject.SetActive(true);
        _tap = false;
    }
}
