using System.Numerics;
using Engine;
using Engine.Tweens;

namespace Brevanto;

/// <summary>The hammer of the nail level: each strike swings it down to an angle and back up to its rest.</summary>
public class HammerRotation : Behaviour
{
    public const string HammerSound = "Lv35Hammer";
    public const float StrikeSeconds = 0.05f;
    public const float LiftSeconds = 0.1f;
    /// <summary>The angle the hammer comes back to after every strike.</summary>
    public static readonly Vector3 RestRotation = new(0, 0, 20);

    public GameObject? hammer;
    [NonSerialized] private Tween? _tweenRotation;

    /// <summary>Strikes: turns the hammer to <paramref name="rotation"/> (Euler degrees), then lifts it back.</summary>
    public void TapHammer(Vector3 rotation)
    {
        AudioManager.Instance?.PlaySoundEffect(HammerSound);
        if (!hammer.IsAlive())
        {
            Log.Error($"{Name}: HammerRotation has no hammer to swing.");
            return;
        }
        var t = hammer.Transform;
        _tweenRotation = t.TweenRotation(rotation, StrikeSeconds).SetEase(Ease.Linear)
            .OnComplete(() => t.TweenRotation(RestRotation, LiftSeconds).SetEase(Ease.Linear));
    }
}
