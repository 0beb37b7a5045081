namespace Core.Tests;

/// <summary>A clock the test moves by hand: the wall clock and the monotonic counter move separately.</summary>
public sealed class ManualClock : TimeProvider
{
    private DateTimeOffset _now;
    private long _ticks;

    public ManualClock(DateTime start) => _now = new DateTimeOffset(start, TimeSpan.Zero);

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    public override DateTimeOffset GetUtcNow() => _now;
    public override long GetTimestamp() => _ticks;
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    /// <summary>Real time passing: both clocks move.</summary>
    public void Advance(TimeSpan by)
    {
        _now += by;
        _ticks += by.Ticks;
    }

    /// <summary>The player moving the device clock: only the wall clock moves.</summary>
    public void MoveWallClock(TimeSpan by) => _now += by;

    public DateTime LocalNow => _now.DateTime;
}
