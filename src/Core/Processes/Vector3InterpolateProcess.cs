using System.Numerics;
using Vamdra.Core.Runtime.Pool;

namespace Vamdra.Core.Runtime.Processes;

/// <summary>
/// A vector moving from one value to another over a duration after an optional delay, shaped by
/// an easing curve (0..1 to 0..1) when one is given, then a completion action. Reusable.
/// </summary>
public class Vector3InterpolateProcess : Process, IPoolable
{
    public Vector3 fromVector3;
    public Vector3 toVector3;
    public float t;
    public float duration;
    public float delay;
    public bool isDelaying;
    public Action? onCompletedAction;
    public Func<float, float>? easeCurve;
    public Vector3 curVector3;

    public void SetInfo(Vector3 _fromVector3, Vector3 _toVector3, float _duration, float _delay, Func<float, float>? _easeCurve, Action? _onCompletedAction)
    {
        fromVector3 = _fromVector3;
        toVector3 = _toVector3;
        duration = _duration;
        delay = _delay;
        isDelaying = _delay > 0f;
        easeCurve = _easeCurve;
        onCompletedAction = _onCompletedAction;
        curVector3 = _fromVector3;
        t = 0f;
        Attached.Clear();
    }

    public override void OnBegin() => t = 0f;

    public override void Update(float dt)
    {
        t += dt;
        if (isDelaying)
        {
            if (t >= delay)
            {
                t = 0f;
                isDelaying = false;
            }
        }
        else if (t >= duration) Terminate();
        else TimeUpdated();
    }

    public override void OnTerminate()
    {
        t = duration;
        TimeUpdated();
        if (State != ProcessState.CANCELLED) onCompletedAction?.Invoke();
    }

    public virtual void TimeUpdated()
    {
        float k = duration > 0f ? t / duration : 1f;
        if (easeCurve is not null) k = easeCurve(k);
        curVector3 = fromVector3 + (toVector3 - fromVector3) * k;
    }

    public void Reset() => t = 0f;
}
