using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;

namespace Brevanto;

/// <summary>
/// Tap the odd one out: one of the circles, chosen at random when the level starts, takes a different
/// colour; the first tap on any circle decides.
/// </summary>
public class Level30Manager : LevelManager
{
    public CircleCollider2D?[] _area = [];
    /// <summary>Kept for the template; the odd circle is told apart by its colour.</summary>
    public Sprite? _diffSprite;
    [NonSerialized] public int _targetID = -1;
    [NonSerialized] public bool _tap;
    [NonSerialized] public int _selected = -1;
    public SpriteRenderer?[] _spriteRenderer = [];
    public Color _loseColor = LoseTint.Default;
    public Color _diffColor = Color.White;

    public override void OnStartLevel()
    {
        _targetID = World.Current.Random.Range(0, _area.Length);
        if (_targetID < _area.Length && _area[_targetID] is { } odd && odd.IsAlive()
            && odd.GetComponent<SpriteRenderer>() is { } renderer)
            renderer.Material.Color = _diffColor;
        OneTap.On(Scope, _area, OnCircleTapped);
        _tap = false;
        base.OnStartLevel();
    }

    public override void OnWinLevel()
    {
        HideAllButTarget();
        base.OnWinLevel();
    }

    public override void OnFailLevel()
    {
        HideAllButTarget();
        TintLevel(_spriteRenderer, _loseColor);
        base.OnFailLevel();
    }

    protected override void OnUpdate() { }

    private void OnCircleTapped(int touched, Finger finger)
    {
        if (_tap) return;
        _tap = true;
        _selected = touched;
        HandleTap();
    }

    public void HandleTap()
    {
        AudioManager.Instance?.PlaySoundEffect("Lv30Tap");
        OnFinishLevel(_selected == _targetID);
    }

    private void HideAllButTarget()
    {
        for (int i = 0; i < _area.Length; i++)
            if (i != _targetID && _area[i].IsAlive()) _area[i]!.GameObject.SetActive(false);
    }
}
