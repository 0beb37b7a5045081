namespace Vamdra.Core.Runtime.Processes;

/// <summary>A number moving linearly from a start to an end value over a duration.</summary>
public class InterpolateProcess : TimedProcess
{
    public float startValue;
    public float difference;

    public InterpolateProcess(float duration, float startValue, float endValue) : base(duration)
    {
        this.startValue = startValue;
        difference = endValue - startValue;
    }

    public float CurrentValue => startValue + difference * TimePortion;
}
