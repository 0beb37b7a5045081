using Engine;
using Vamdra.Core.Runtime.Timing;

namespace Vamdra.Core.Runtime.Processes;

/// <summary>
/// Counts whole numbers down from <see cref="startNumber"/> to <see cref="endNumber"/>, one a second,
/// raising <see cref="TimeUpdateCallback"/> with each. Time spent paused (the app in the background)
/// is measured on the unbiased clock and counted off on resume.
/// </summary>
public class CountDownProcess : Process
{
    public event Action<int>? TimeUpdateCallback;

    public int startNumber;
    public int endNumber;
    public float timer;
    public float pausedDuration;
    /// <summary>Unbiased whole seconds since the time base when the pause began; 0 when not paused.</summary>
    public double startPauseTime;
    public int Current;

    public CountDownProcess(int _startNumber, int _endNumber) => SetInfo(_startNumber, _endNumber);

    public void SetInfo(int _startNumber, int _endNumber)
    {
        startNumber = _startNumber;
        endNumber = _endNumber;
    }

    public override void OnBegin()
    {
        timer = 0f;
        pausedDuration = 0f;
        startPauseTime = 0;
        Current = startNumber;
        TimeUpdateCallback?.Invoke(startNumber);
    }

    public override void Update(float dt)
    {
        timer += dt;
        if (timer < 1f) return;
        Current--;
        TimedUpdate();
        if (Current > endNumber) timer = 0f;
        else Terminate();
    }

    public override void OnTerminate() => Current = endNumber;

    public override void Pause(bool isPause)
    {
        if (isPause)
        {
            startPauseTime = UnbiasedSeconds();
            return;
        }
        if (startPauseTime <= 0) return;
        pausedDuration = (float)(UnbiasedSeconds() - startPauseTime);
        startPauseTime = 0;
        if (pausedDuration <= 0f) return;
        Current = Math.Max(Current - (int)pausedDuration, endNumber);
        if (Current <= endNumber) Terminate();
    }

    public virtual void TimedUpdate() => TimeUpdateCallback?.Invoke(Current);

    private static double UnbiasedSeconds()
    {
        var now = World.CurrentOrNull is null ? DateTime.Now : UnbiasedTime.Instance.Now();
        return TimeUtils.ConvertToTimeInSecond(now);
    }
}
