using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;

namespace Brevanto;

/// <summary>
/// Park every car: a tap sends a car along its path to its spot; taps wait while it drives. All cars
/// parked wins; a car that touches anything on its way loses.
/// </summary>
public class Level28Manager : LevelManager
{
    public BoxCollider2D?[] _car = [];
    [NonSerialized] public bool _tap;
    [NonSerialized] public int _count;
    public SpriteRenderer?[] _spriteRenderer = [];
    public Color _loseColor = LoseTint.Default;
    /// <summary>The crash's flash and shake (inactive until a crash).</summary>
    public GameObject? _crashFx;

    public override void OnStartLevel()
    {
        _tap = false;
        Scope.OnFingerDown(OnFingerDown);
        base.OnStartLevel();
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
        int touched = LevelFingers.TouchedIndex(_car, finger);
        if (touched < 0) return;
        _tap = true;
        if (_car[touched]!.GetComponent<Car>() is { } car) car.HandleTap();
        else FinishTap();
    }

    /// <summary>A car reached its spot.</summary>
    public void FinishTapSucceeded()
    {
        _count++;
        if (_count >= _car.Length) OnFinishLevel(true);
        else _tap = false;
    }

    /// <summary>Takes taps again.</summary>
    public void FinishTap() => _tap = false;

    /// <summary>A car crashed.</summary>
    public void FinishTapFailed() => OnFinishLevel(false);

    /// <summary>A car crashed at a point: the crash goes off there, then the level is lost.</summary>
    public void FinishTapFailed(Vector3 at)
    {
        if (levelState == LevelState.Playing && _crashFx.IsAlive())
        {
            _crashFx.Transform.Position = at with { Z = _crashFx.Transform.Position.Z };
            _crashFx.SetActive(true);
        }
        FinishTapFailed();
    }
}
