using System.Numerics;
using Engine;

namespace Vamdra.Core.Runtime.Processes;

/// <summary>Slides a transform along world x at a constant speed; y and z stay where they were.</summary>
public class TransformMoveXProcess : LinearInterpolateProcess
{
    public Transform transform;
    public Vector3 curPos;

    public TransformMoveXProcess(Transform transform, float start, float end, float speed)
        : base(start, end, speed, 0.2f)
    {
        this.transform = transform;
        curPos = transform.Position;
    }

    /// <summary>New start and end; the speed keeps its size and points from start to end.</summary>
    public void SetInfo(float start, float end)
    {
        this.start = Current = transform.Position.X;
        this.start = Current = start;
        this.end = end;
        float size = MathF.Abs(speed);
        speed = end < start ? -size : size;
    }

    /// <summary>Back to the start, taking y and z from where the transform is now.</summary>
    public void Reset()
    {
        Current = start;
        if (transform.IsAlive()) curPos = transform.Position;
    }

    public override void TimedUpdate()
    {
        base.TimedUpdate();
        if (!transform.IsAlive())
        {
            Cancel();
            return;
        }
        curPos.X = Current;
        transform.Position = curPos;
    }
}
