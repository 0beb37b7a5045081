namespace Vamdra.Core.Runtime.Timing;

/// <summary>
/// Keeps its own clock from a monotonic counter anchored to the device clock at the first session
/// start; moving the device clock afterwards shows up as the offset between the two.
/// </summary>
public sealed class MonotonicClockPlugin : IUnbiasedTimePlugin
{
    private readonly TimeProvider _clock;
    private DateTimeOffset _anchorTime;
    private long _anchorTimestamp;
    private bool _anchored;

    public MonotonicClockPlugin(TimeProvider? clock = null) => _clock = clock ?? TimeProvider.System;

    /// <summary>True between a session start and its end.</summary>
    public bool InSession { get; private set; }

    public void SessionStart()
    {
        if (!_anchored)
        {
            _anchorTime = _clock.GetUtcNow();
            _anchorTimestamp = _clock.GetTimestamp();
            _anchored = true;
        }
        InSession = true;
    }

    public void SessionEnd() => InSession = false;

    public long GetTimeOffset()
    {
        if (!_anchored) return 0;
        var own = _anchorTime + _clock.GetElapsedTime(_anchorTimestamp);
        return (long)(_clock.GetUtcNow() - own).TotalSeconds;
    }

    public bool IsUsingSystemTime() => !_anchored;
}
