using System.Globalization;
using Engine;
using Engine.Input;
using Engine.Rendering;
using VisualFlow;

namespace Brevanto;

/// <summary>
/// Rounds of markers bobbing up and down, each over its own target line: every tap stops the current
/// round's marker and judges it on y. A hit runs <see cref="EndAction"/> and brings on the next round
/// (whose marker and target the template keeps inactive until then); after the last round the level
/// is won. A miss fails the level at once, hides that round's target and tints the renderer of
/// <c>_item[_targetNumber]</c>.
/// </summary>
public class TimingVertical : LevelManager, ITintsItsOwn
{
    /// <summary>Number of rounds.</summary>
    public int _targetNumber = 3;
    /// <summary>Each round's marker (carrying a <see cref="MovingItem"/>), then one more whose sprite renderer takes the lose colour.</summary>
    public Transform?[] _item = [];
    /// <summary>Each round's target.</summary>
    public Transform?[] _target = [];
    /// <summary>Tolerance on y, in world units.</summary>
    public float _offset = 0.35f;
    /// <summary>Run after each successful round, not awaited.</summary>
    public VisualAction? EndAction;
    public Color32 Color32Lose = new(74, 78, 105);
    [NonSerialized] public SpriteRenderer? _spriteRendererCurrent;
    [NonSerialized] public int _currentTarget;

    public override void OnStartLevel()
    {
        base.OnStartLevel();
        Scope.OnFingerDown(OnFingerDown);
        _currentTarget = 0;
        _spriteRendererCurrent = At(_item, _targetNumber)?.GetComponent<SpriteRenderer>();
        if (_item.Length <= _targetNumber || _target.Length < _targetNumber)
            Log.Error($"{Name}: TimingVertical has {_targetNumber} rounds but {_item.Length} markers and {_target.Length} targets (it needs one marker more than rounds).");
    }

    private void OnFingerDown(Finger finger)
    {
        Log.Info("Finger down " + finger.ScreenPosition.ToString());
        if (finger.IsOverGui) return;
        HandleTap();
    }

    public void HandleTap()
    {
        var marker = At(_item, _currentTarget);
        var target = At(_target, _currentTarget);
        if (marker is null || target is null)
        {
            OnFinishLevel(false);
            return;
        }
        marker.GetComponent<MovingItem>()?.SetDirection(0);
        float distance = MathF.Abs(marker.Position.Y - target.Position.Y);
        Log.Info("Positon + Abs " + distance.ToString(CultureInfo.InvariantCulture));
        if (_offset >= distance)
        {
            Log.Info("Done--- ");
            if (EndAction.IsAlive()) _ = EndAction.Execute(CancellationToken.None);
            NextTarget();
        }
        else OnFinishLevel(false);
    }

    public void NextTarget()
    {
        _currentTarget++;
        if (_currentTarget < _targetNumber)
        {
            At(_target, _currentTarget)?.GameObject.SetActive(true);
            At(_item, _currentTarget)?.GameObject.SetActive(true);
        }
        else OnFinishLevel(true);
    }

    public override void OnWinLevel() => base.OnWinLevel();

    public override void OnFailLevel()
    {
        base.OnFailLevel();
        At(_target, _currentTarget)?.GameObject.SetActive(false);
        if (_spriteRendererCurrent.IsAlive()) _spriteRendererCurrent.Color = Color32Lose.ToColor();
    }

    protected override void OnUpdate() { }

    public bool TintsItself(Renderer renderer) => ReferenceEquals(renderer, _spriteRendererCurrent);

    private static Transform? At(Transform?[] list, int index)
        => index >= 0 && index < list.Length && list[index].IsAlive() ? list[index] : null;
}
