using System.Numerics;
using Engine;
using Engine.Tweens;

namespace Brevanto;

/// <summary>
/// Springs its object in from nothing when it appears, then keeps it bouncing softly: a squash as it
/// lands, a stretch as it rises, every <see cref="period"/> seconds.
/// </summary>
public class SpringyPop : Behaviour
{
    public float popTime = 0.6f;
    public float period = 1.6f;
    /// <summary>How far the bounce squashes and stretches, as a share of the size.</summary>
    public float squash = 0.06f;

    [NonSerialized] private Vector3 _size;
    [NonSerialized] private float _time;

    protected override void Awake() => _size = Transform.LocalScale;

    protected override void OnEnable()
    {
        _time = 0f;
        Transform.LocalScale = Vector3.Zero;
    }

    protected override void Update()
    {
        _time += Time.DeltaTime;
        Transform.LocalScale = _size * Factor(_time);
    }

    private Vector3 Factor(float time)
    {
        if (time < popTime)
        {
            float s = Easing.Evaluate(Ease.OutBack, time / popTime, 2.2f);
            return new Vector3(s, s, 1f);
        }
        float t = (time - popTime) % period / period;
        // a quick squash-and-rebound at the start of each beat, still in between
        float k = t < 0.35f ? MathF.Sin(t / 0.35f * MathF.Tau) * (1f - t / 0.35f) * squash : 0f;
        return new Vector3(1f + k, 1f - k, 1f);
    }
}
