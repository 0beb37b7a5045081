using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;

namespace Brevanto;

/// <summary>
/// Get the apple to the boy: the moving parts of the track run one after another, each tap stops the
/// one that moves and starts the next; the last tap gives the apple its push. Where it rolls decides
/// (<see cref="Apple"/>).
/// </summary>
public class Level24Manager : LevelManager
{
    public MovingItem?[] _item = [];
    public Rigidbody2D? _apple;
    public SpriteRenderer? _man;
    public Sprite? _manSprite;
    public SpriteRenderer?[] _spriteRenderer = [];
    public Color _loseColor = LoseTint.Default;
    /// <summary>Force along x given to the apple once every part has stopped.</summary>
    public float _forceX = 300f;
    [NonSerialized] public int _current;
    [NonSerialized] public bool _tapped;

    public override void OnStartLevel()
    {
        _tapped = false;
        Scope.OnFingerDown(OnFingerDown);
        if (_current < _item.Length && _item[_current].IsAlive()) _item[_current]!.SetDirection(1);
        base.OnStartLevel();
    }

    public override void OnWinLevel()
    {
        if (_man.IsAlive() && _manSprite is not null) _man.Sprite = _manSprite;
        AudioManager.Instance?.PlaySoundEffect("Lv24Eat");
        base.OnWinLevel();
    }

    public override void OnFailLevel()
    {
        TintLevel(_spriteRenderer, _loseColor);
        base.OnFailLevel();
    }

    protected override void OnUpdate() { }

    /// <summary>Ends the level with the given outcome (for the apple and for the template's events).</summary>
    public void LevelEnd(bool state) => OnFinishLevel(state);

    private void OnFingerDown(Finger finger)
    {
        if (finger.IsOverGui || _tapped || levelState != LevelState.Playing) return;
        HandleTap();
    }

    public void HandleTap()
    {
        _tapped = true;
        if (_current < _item.Length && _item[_current].IsAlive()) _item[_current]!.SetDirection(0);
        _current++;
        if (_current >= _item.Length)
        {
            // every part is set: the apple rolls, and there is nothing more to tap
            if (_apple.IsAlive()) _apple.AddForce(new Vector2(_forceX, 0f));
            else Log.Warning($"{GameObject.Name}: the apple is missing; nothing rolls.");
            return;
        }
        if (_item[_current].IsAlive()) _item[_current]!.SetDirection(1);
        _tapped = false;
    }
}
