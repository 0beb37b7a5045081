using System.Numerics;
using Engine;
using Engine.Tweens;

namespace Mosk.Base;

/// <summary>
/// A behaviour that moves, scales and counts with short tweens: every tween lasts
/// <see cref="timePerforme"/> seconds with <see cref="Ease"/>, and a new move or scale replaces
/// the one still running.
/// </summary>
public class BehaviourController : Behaviour
{
    public float timePerforme = 0.05f;
    public Ease Ease = Ease.Linear;

    [NonSerialized] protected Tween? moveTween;
    [NonSerialized] protected Sequence? updateSequence;

    public void MoveToPos(Vector3 posMoveTo, Action? callBackComplete = null)
        => StartMove(Transform.TweenPosition(posMoveTo, timePerforme), callBackComplete);

    public void MoveUpdate(Vector3 posMoveTo, Action? callBackComplete = null) => MoveToPos(posMoveTo, callBackComplete);

    public void MoveToPosLocal(Vector3 posMoveTo, Action? callBackComplete = null)
        => StartMove(Transform.TweenLocalPosition(posMoveTo, timePerforme), callBackComplete);

    public void MoveUpdateLocal(Vector3 posMoveTo, Action? callBackComplete = null) => MoveToPosLocal(posMoveTo, callBackComplete);

    public void ScaleUpdate(Vector3 scaleValue, Action? onComplete = null)
        => StartMove(Transform.TweenScale(scaleValue, timePerforme), onComplete);

    public void ScalePunch(Vector3 scaleTo, Action? onComplete = null)
        => StartMove(Transform.PunchScale(scaleTo, timePerforme, 10, 1f), onComplete);

    /// <summary>Counts from <paramref name="firstValue"/> to <paramref name="lastValue"/>, reporting each value.</summary>
    public void UpdateValue(float firstValue, float lastValue, Action<float> updateValue, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(updateValue);
        if (updateSequence is { IsActive: true }) updateSequence.Kill();
        var sequence = Tweens.Sequence();
        sequence.Append(Tweens.Float(firstValue, lastValue, timePerforme, updateValue));
        sequence.SetEase(Ease).SetTarget(this);
        if (onComplete is not null) sequence.OnComplete(onComplete);
        updateSequence = sequence;
    }

    private void StartMove(Tween tween, Action? complete)
    {
        // the previous move is replaced, so it must not report completion
        if (moveTween is { IsActive: true }) moveTween.Kill();
        tween.SetEase(Ease);
        if (complete is not null) tween.OnComplete(complete);
        moveTween = tween;
    }

    protected override void OnDestroy()
    {
        moveTween?.Kill();
        updateSequence?.Kill();
    }
}
