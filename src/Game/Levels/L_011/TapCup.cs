using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tasks;
using Engine.Tweens;

namespace Brevanto;

/// <summary>
/// Where is the ball: the first touch starts the shuffle (<see cref="SwapCup"/>); once it is over,
/// the first cup tapped is lifted and decides. Entry 0 of the areas is the cup over the ball.
/// </summary>
public class TapCup : LevelManager
{
    /// <summary>How far a chosen cup is lifted, in world units.</summary>
    public const float LiftHeight = 3.4f;

    /// <summary>Seconds after a wrong cup before the right one lifts.</summary>
    public const float RevealDelay = 0.15f;

    public Collider2D?[] _area = [];
    /// <summary>Kept for the template; the ending has no timing of its own.</summary>
    public float _endingTime;
    [NonSerialized] public bool _tap;
    [NonSerialized] public bool _start;
    [NonSerialized] public int _selected = -1;
    public SpriteRenderer?[] _spriteRenderer = [];
    public Color _loseColor = LoseTint.Default;
    public SwapCup? _swapCup;

    public override void OnStartLevel()
    {
        base.OnStartLevel();
        _tap = true;
        _start = false;
        Scope.OnFingerDown(OnFingerDown);
    }

    public override void OnWinLevel() => base.OnWinLevel();

    public override void OnFailLevel()
    {
        TintLevel(_spriteRenderer, _loseColor);
        base.OnFailLevel();
    }

    protected override void OnUpdate() { }

    /// <summary>Allows (false) or blocks (true) choosing a cup.</summary>
    public void SetTap(bool tap) => _tap = tap;

    private void OnFingerDown(Finger finger)
    {
        if (finger.IsOverGui) return;
        if (!_start)
        {
            _start = true;
            if (_swapCup.IsAlive()) _swapCup.StartSwap().Forget();
            else Log.Warning($"{GameObject.Name}: no cup shuffler is set; the cups cannot be shuffled.");
            return;
        }
        if (_tap) return;
        int touched = LevelFingers.TouchedIndex(_area, finger);
        if (touched < 0) return;
        _tap = true;
        _selected = touched;
        HandleTap();
    }

    public void HandleTap()
    {
        AudioManager.Instance?.PlaySoundEffect("TapCup");
        var cup = _area[_selected]!.Transform;
        cup.TweenPositionY(cup.Position.Y + LiftHeight, 0.5f).SetEase(Ease.Linear);
        // a wrong cup: the right one lifts straight after, so the player sees where the ball was
        if (_selected != 0 && _area.Length > 0 && _area[0].IsAlive())
        {
            var right = _area[0]!.Transform;
            right.TweenPositionY(right.Position.Y + LiftHeight, 0.4f).SetEase(Ease.OutQuad).SetDelay(RevealDelay);
        }
        OnFinishLevel(_selected == 0);
    }
}
