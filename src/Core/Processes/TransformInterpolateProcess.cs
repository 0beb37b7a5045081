/*
 * Two processes write an eased vector to a transform, one to its position and the other to its
 * local scale. SetInfo hands endpoints, timing and curve to the base class and has to run before
 * launch. TimeUpdated lets the base compute curVector3, then copies it to the transform.
 */
using System.Numerics;
using Engine;

namespace Vamdra.Core.Runtime.Processes;

/// <summary>Moves a transform between two positions, in world or local space; stops when the transform is gone.</summary>
public class TransformInterpolateProcess : Vector3InterpolateProcess
{
    public Transform? transform;
    public bool isWorldInterpolate;

    public void SetInfo(Transform _transform, Vector3 _fromPos, Vector3 _toPos, float _duration, bool _isWorldInterpolate, float _delay, Func<float, float>? _easeCurve, Action? _onCompletedAction)
    {
        SetInfo(_fromPos, _toPos, _duration, _delay, _easeCurve, _onCompletedAction);
        transform = _transform;
        isWorldInterpolate = _isWorldInterpolate;
    }

    public override void TimeUpdated()
    {
        if (!transform.IsAlive())
        {
            // Cancelling rather than terminating makes the manager skip the callback and the
            // chain, even when this runs from the end step.
            Cancel();
            return;
        }
        base.TimeUpdated();
        if (isWorldInterpolate) transform.Position = curVector3;
        else transform.LocalPosition = curVector3;
    }
}

/// <summary>Scales a transform between two local scales; stops when the transform is gone.</summary>
public class TransformScaleProcess : Vector3InterpolateProcess
{
    public Transform? transform;

    public void SetInfo(Transform _transform, Vector3 _fromScale, Vector3 _toScale, float _duration, float _delay, Func<float, float>? _easeCurve, Action? _onCompletedAction)
    {
        SetInfo(_fromScale, _toScale, _duration, _delay, _easeCurve, _onCompletedAction);
        transform = _transform;
    }

    public override void TimeUpdated()
    {
        if (!transform.IsAlive())
        {
            Cancel();
            return;
        }
        base.TimeUpdated();
        // The eased share is not clamped: scaling from 1 to 3, a curve result of 0.25 gives 1.5
        // and 1.1 gives 3.2.
        transform.LocalScale = curVector3;
    }
}
