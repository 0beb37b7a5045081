using Engine;
using Engine.Input;

namespace Brevanto;

/// <summary>
/// A marker slides along a bar; one tap stops it. The level is won when the marker stops within
/// <see cref="_offset"/> of the target zone on x (exactly <see cref="_offset"/> still counts), and
/// lost otherwise. Taps over the interface and every tap after the first are ignored.
/// </summary>
public class TimingHorizontal : LevelManager
{
    /// <summary>The sliding marker; carries a <see cref="MovingHorizontal"/>.</summary>
    public Transform? _item;
    /// <summary>The zone the marker must stop on.</summary>
    public Transform? _target;
    /// <summary>Tolerance on x, in world units.</summary>
    public float _offset = 0.6f;
    /// <summary>Shown on a win (usually the win ending).</summary>
    public GameObject? _winCheck;
    /// <summary>Shown on a failure (usually the lose ending).</summary>
    public GameObject? _loseCheck;
    /// <summary>On a win the zone is hidden (true) or left showing (false).</summary>
    public bool _deactiveTarget = true;
    /// <summary>On a win the marker snaps to the zone's x.</summary>
    public bool _setTargetPosition = true;

    [NonSerialized] private bool _tap;

    public override void OnStartLevel()
    {
        base.OnStartLevel();
        OneTap.Anywhere(Scope, OnFingerDown);
        if (_item.IsAlive()) _item.GameObject.SetActive(true);
        else Log.Error($"{Name}: TimingHorizontal has no marker (_item); the level cannot be won.");
        if (!_target.IsAlive()) Log.Error($"{Name}: TimingHorizontal has no target zone (_target); the level cannot be won.");
    }

    private void OnFingerDown(Finger finger)
    {
        if (_tap) return;
        _tap = true;
        HandleTap();
    }

    public void HandleTap()
    {
        StopMarker();
        if (!_item.IsAlive() || !_target.IsAlive())
        {
            OnFinishLevel(false);
            return;
        }
        var marker = _item.Position;
        var target = _target.Position;
        if (_offset >= MathF.Abs(marker.X - target.X))
        {
            if (_setTargetPosition) _item.Position = marker with { X = target.X };
            _target.GameObject.SetActive(!_deactiveTarget);
            OnFinishLevel(true);
        }
        else OnFinishLevel(false);
    }

    public override void OnWinLevel()
    {
        if (_winCheck.IsAlive()) _winCheck.SetActive(true);
        base.OnWinLevel();
    }

    public override void OnFailLevel()
    {
        StopMarker();
        if (_loseCheck.IsAlive()) _loseCheck.SetActive(true);
        base.OnFailLevel();
    }

    protected override void OnUpdate() { }

    private void StopMarker()
    {
        if (_item.IsAlive() && _item.GetComponent<MovingHorizontal>() is { } mover) mover.SetDirection(0);
    }
}
