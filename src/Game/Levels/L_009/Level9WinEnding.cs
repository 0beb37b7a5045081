using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweens;
using Tweens = Engine.Tweens.Tweens;

namespace Brevanto;

/// <summary>
/// The mint drops into the cola: it falls through the neck, the foam shoots up the neck and a fountain
/// of cola bursts out of the bottle.
/// </summary>
public class Level9WinEnding : Behaviour
{
    public GameObject? _hand;
    public Sprite? _handSprite;
    public Rigidbody2D? _mentosRb;
    public Transform? _mask;
    public Transform? _maskTarget;
    public Transform? _gas;
    [NonSerialized] private Sequence? _sequence;

    public const string FizzSound = "Coca";

    /// <summary>How deep the mint sinks into the bottle (world y).</summary>
    public const float MintDepth = -4f;

    protected override void OnEnable()
    {
        AudioManager.Instance?.PlaySoundEffect(FizzSound);
        Level9Hand.Open(_hand, _handSprite, Transform);
        if (!_mentosRb.IsAlive() || !_mask.IsAlive() || !_maskTarget.IsAlive() || !_gas.IsAlive())
        {
            Log.Error($"{Name}: Level9WinEnding needs _mentosRb, _mask, _maskTarget and _gas.");
            return;
        }
        _mentosRb.ExcludeLayers = _mentosRb.ExcludeLayers | LayerMask.GetMask(GameLayers.BottleName);
        var gas = _gas;
        _sequence = Tweens.Sequence()
            .Append(_mentosRb.Transform.TweenPositionY(MintDepth, 0.3f).SetEase(Ease.Linear))
            .Append(_mask.TweenPositionY(_maskTarget.Position.Y, 0.3f).SetEase(Ease.Linear)
                .OnComplete(() => { if (gas.IsAlive()) gas.GameObject.SetActive(true); }))
            .Append(gas.TweenScale(1f, 0.3f).SetEase(Ease.Linear))
            .AppendInterval(1f)
            .AppendCallback(() => AudioManager.Instance?.Stop(FizzSound));
        _sequence.OnComplete(() => _sequence?.Kill());
    }

    protected override void OnDestroy() => AudioManager.Instance?.Stop(FizzSound);
}
