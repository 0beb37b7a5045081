namespace Vamdra.Core.Runtime.Processes;

/// <summary>
/// A number moving from <see cref="start"/> to <see cref="end"/> at <see cref="speed"/> units per
/// second until it is within <see cref="epsilon"/> of the end. A step never carries it past the end.
/// </summary>
public class LinearInterpolateProcess : Process
{
    public event Action<float>? TimeUpdateCallback;

    public float start;
    public float end;
    public float Current;
    /// <summary>Units per second; its sign must point from start to end.</summary>
    public float speed;
    public float epsilon;

    public LinearInterpolateProcess(float start, float end, float speed, float _epsilon)
    {
        this.start = start;
        this.end = end;
        this.speed = speed;
        epsilon = _epsilon;
        Current = start;
    }

    public override void Update(float dt)
    {
        if (MathF.Abs(Current - end) > epsilon)
        {
            Current += speed * dt;
            // a large step would jump over the end and never come back within epsilon
            if ((speed > 0f && Current > end) || (speed < 0f && Current < end)) Current = end;
            TimedUpdate();
        }
        else Terminate();
    }

    public override void OnTerminate()
    {
        Current = end;
        TimedUpdate();
    }

    public virtual void TimedUpdate() => TimeUpdateCallback?.Invoke(Current);
}
