using Engine;
using Engine.Rendering;
using Engine.Tweens;

namespace Brevanto;

/// <summary>The wand flies to the hat and taps it; on arrival its tip shows the magic.</summary>
public class Level17Ending : Behaviour
{
    public const float MoveSeconds = 0.5f;
    /// <summary>The tip's sorting order once it has changed, over the hat and the wand.</summary>
    public const int ShownOrder = 4;

    public Transform? _wand;
    public Transform? _target;
    public SpriteRenderer? _hand;
    public Sprite? _handSprite;

    protected override void OnEnable()
    {
        if (!_wand.IsAlive() || !_target.IsAlive())
        {
            Log.Error($"{Name}: Level17Ending needs _wand and _target.");
            return;
        }
        _wand.TweenPosition(_target.Position, MoveSeconds).SetEase(Ease.Linear).OnComplete(OnArrived);
    }

    private void OnArrived()
    {
        if (!_hand.IsAlive()) return;
        if (_handSprite is not null) _hand.Sprite = _handSprite;
        _hand.SortingOrder = ShownOrder;
    }
}
