using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Brevanto;

/// <summary>
/// The springy answer to a tap: a ring that snaps open past its size, settles and fades where the
/// finger came down. Runs on unscaled time, like the burst of dots it goes with.
/// </summary>
public class TapRipple : Behaviour
{
    public UIRect? ring;
    public Graphic? graphic;
    public float duration = 0.45f;

    [NonSerialized] private float _age = float.MaxValue;

    public bool IsPlaying => _age < duration;

    protected override void Awake() => Pose(1f);

    public void PlayAt(Vector2 screenPoint)
    {
        if (!ring.IsAlive()) return;
        ring.ScreenPosition = screenPoint;
        _age = 0f;
        Pose(0f);
    }

    protected override void Update()
    {
        if (_age >= duration) return;
        _age += Time.UnscaledDeltaTime;
        Pose(MathF.Min(1f, _age / duration));
    }

    private void Pose(float t)
    {
        if (!ring.IsAlive()) return;
        float s = 0.3f + 0.7f * Easing.Evaluate(Ease.OutBack, MathF.Min(1f, t / 0.55f), 3f);
        ring.Transform.LocalScale = new Vector3(s, s, 1f);
        if (graphic.IsAlive()) graphic.Color = graphic.Color.WithAlpha(t >= 1f ? 0f : 1f - t * t);
    }
}
