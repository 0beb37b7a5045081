using System.Numerics;
using Engine;
using Engine.Tweens;

namespace Brevanto;

/// <summary>The statue topples off its plinth into the pond below.</summary>
public class Level4Ending : Behaviour
{
    /// <summary>Where the statue lands, in the world.</summary>
    public static readonly Vector3 FallPosition = new(-2.1f, -8.4f, 0f);

    /// <summary>How the statue lies once fallen (Euler angles, degrees).</summary>
    public static readonly Vector3 FallRotation = new(0f, 0f, -30f);

    public const float FallTime = 0.5f;

    public GameObject? _Vorin;

    protected override void OnEnable()
    {
        if (!_Vorin.IsAlive())
        {
            Log.Error($"{Name}: Level4Ending has no statue (_Vorin).");
            return;
        }
        var t = _Vorin.Transform;
        t.TweenRotation(FallRotation, FallTime).SetEase(Ease.Linear);
        t.TweenPosition(FallPosition, FallTime).SetEase(Ease.Linear);
    }
}
