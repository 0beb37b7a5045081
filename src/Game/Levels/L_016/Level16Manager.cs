using Engine;
using Engine.Input;
using Engine.Rendering;
using VisualFlow;

namespace Brevanto;

/// <summary>
/// The cat with the hose bobs up and down while the fire climbs the wall; one tap sprays. It puts the
/// fire out when cat and fire are level within <see cref="_offset"/> on y, and misses otherwise.
/// </summary>
public class Level16Manager : LevelManager
{
    public const string WaterSound = "Lv16Water";

    public MovingItem? _heroCat;
    public MovingFire? _fire;
    /// <summary>Tolerance on y, in world units.</summary>
    public float _offset = 0.4f;
    public VisualAction? WinEndAction;
    public VisualAction? LoseEndAction;
    public SpriteRenderer?[] _spriteRenderer = [];
    public Color _loseColor = LoseTint.Default;

    public override void OnStartLevel()
    {
        base.OnStartLevel();
        OneTap.Anywhere(Scope, OnFingerDown);
        if (_heroCat.IsAlive()) _heroCat.SetDirection(-1);
        if (_fire.IsAlive()) _fire.SetDirection(1);
        if (!_heroCat.IsAlive() || !_fire.IsAlive()) Log.Error($"{Name}: Level16Manager needs the cat (_heroCat) and the fire (_fire).");
    }

    private void OnFingerDown(Finger finger)
    {
        Log.Info("Finger down " + finger.ScreenPosition.ToString());
        HandleTap();
    }

    public void HandleTap()
    {
        if (_heroCat.IsAlive()) _heroCat.SetDirection(0);
        if (_fire.IsAlive()) _fire.SetDirection(0);
        bool hit = _heroCat.IsAlive() && _fire.IsAlive()
            && _offset >= MathF.Abs(_heroCat.Transform.Position.Y - _fire.Transform.Position.Y);
        if (hit) Log.Info("Done--- ");
        var ending = hit ? WinEndAction : LoseEndAction;
        if (ending.IsAlive()) _ = ending.Execute(CancellationToken.None);
        Scope.PlaySound(WaterSound);
        OnFinishLevel(hit);
    }

    public override void OnWinLevel() => base.OnWinLevel();

    public override void OnFailLevel()
    {
        base.OnFailLevel();
        TintLevel(_spriteRenderer, _loseColor);
    }

    protected override void OnUpdate() { }
}
