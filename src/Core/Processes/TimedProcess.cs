namespace Vamdra.Core.Runtime.Processes;

/// <summary>A process that runs for <see cref="duration"/> seconds; the end value is always applied once at the end.</summary>
public abstract class TimedProcess : Process
{
    /// <summary>Elapsed seconds.</summary>
    public float t;
    public float duration;

    protected TimedProcess() { }

    protected TimedProcess(float duration) => this.duration = duration;

    /// <summary>Elapsed share of the duration; 1 for a process of no duration.</summary>
    public float TimePortion => duration > 0f ? t / duration : 1f;

    public override void Update(float dt)
    {
        t += dt;
        if (t >= duration) Terminate();
        else TimeUpdated();
    }

    public override void OnTerminate()
    {
        t = duration;
        TimeUpdated();
    }

    public virtual void TimeUpdated() { }
}
