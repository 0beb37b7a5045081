using System.Globalization;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.Tweens;
using VisualFlow;

namespace Brevanto;

/// <summary>
/// Two lifts travel up and down at their own speeds; one tap stops both. They must be level within
/// <see cref="_offset"/> on y: then <see cref="EndAction"/> runs and the level is won; otherwise it is lost
/// and the scene's renderers fade to the lose colour.
/// </summary>
public class TimingVertical20 : LevelManager, ITintsItsOwn
{
    public const float TintTime = 0.1f;

    public MovingItem? _item1;
    public MovingItem? _item2;
    public SpriteRenderer?[] _loseObject = [];
    /// <summary>Tolerance on y, in world units.</summary>
    public float _offset = 0.3f;
    public VisualAction? EndAction;
    public Color32 Color32Lose = new(74, 78, 105);

    public override void OnStartLevel()
    {
        base.OnStartLevel();
        OneTap.Anywhere(Scope, OnFingerDown);
        if (!_item1.IsAlive() || !_item2.IsAlive()) Log.Error($"{Name}: TimingVertical20 needs both lifts (_item1, _item2).");
    }

    private void OnFingerDown(Finger finger)
    {
        Log.Info("Finger down " + finger.ScreenPosition.ToString());
        HandleTap();
    }

    public void HandleTap()
    {
        if (_item1.IsAlive()) _item1.SetDirection(0);
        if (_item2.IsAlive()) _item2.SetDirection(0);
        if (!_item1.IsAlive() || !_item2.IsAlive())
        {
            OnFinishLevel(false);
            return;
        }
        float d = MathF.Abs(_item1.Transform.Position.Y - _item2.Transform.Position.Y);
        Log.Info("yDeviation1 + " + d.ToString(CultureInfo.InvariantCulture));
        if (d <= _offset)
        {
            Log.Info("Done--- ");
            if (EndAction.IsAlive()) _ = EndAction.Execute(CancellationToken.None);
            OnFinishLevel(true);
        }
        else OnFinishLevel(false);
    }

    public override void OnWinLevel() => base.OnWinLevel();

    public override void OnFailLevel()
    {
        base.OnFailLevel();
        var tint = Color32Lose.ToColor();
        foreach (var r in _loseObject)
            if (r.IsAlive()) r.TweenColor(tint, TintTime).SetEase(Ease.Linear);
    }

    protected override void OnUpdate() { }

    public bool TintsItself(Renderer renderer) => Array.IndexOf(_loseObject, renderer as SpriteRenderer) >= 0;
}
