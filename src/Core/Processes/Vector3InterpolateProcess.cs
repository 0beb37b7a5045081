using System.Numerics;

namespace Vamdra.Core.Runtime.Processes;

/// <summary>
/// A vector moving from one value to another over a duration after an optional delay, shaped by
/// an easing curve (0..1 to 0..1) when one is given, then a completion action. Reusable.
/// </summary>
public class Vector3InterpolateProcess : DelayedTimedProcess
{
    public Vector3 fromVector3;
    public Vector3 toVector3;
    public Func<float, float>? easeCurve;
    public Vector3 curVector3;

    public void SetInfo(Vector3 _fromVector3, Vector3 _toVector3, float _duration, float _delay, Func<float, float>? _easeCurve, Action? _onCompletedAction)
    {
        fromVector3 = _fromVector3;
        toVector3 = _toVector3;
        easeCurve = _easeCurve;
        curVector3 = _fromVector3;
        SetTiming(_duration, _delay, _onCompletedAction);
    }

    public override void TimeUpdated()
    {
        float k = duration > 0f ? t / duration : 1f;
        if (easeCurve is not null) k = easeCurve(k);
        curVector3 = fromVector3 + (toVector3 - fromVector3) * k;
    }
}
