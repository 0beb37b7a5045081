using Vamdra.Core.Runtime.Pool;

namespace Vamdra.Core.Runtime.Processes;

/// <summary>
/// Waits <see cref="delay"/> seconds, then runs for <see cref="duration"/> seconds calling
/// <see cref="TimeUpdated"/> each step; the end is always applied once, then the completion action
/// runs unless the process was cancelled. Reusable.
/// </summary>
public abstract class DelayedTimedProcess : Process, IPoolable
{
    public float t;
    public float duration;
    public float delay;
    public bool isDelaying;
    public Action? onCompletedAction;

    /// <summary>Sets the timing for a fresh run and forgets processes attached by an earlier run.</summary>
    protected void SetTiming(float _duration, float _delay, Action? _onCompletedAction)
    {
        duration = _duration;
        delay = _delay;
        isDelaying = _delay > 0f;
        onCompletedAction = _onCompletedAction;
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

    public abstract void TimeUpdated();

    public void Reset() => t = 0f;
}
