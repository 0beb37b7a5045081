/*
 * Checks the timer that ends the process when a quit signal is not acted on in time. Arm starts
 * the grace, StandDown or Dispose calls it off, and expiry logs an error and passes an exit code
 * to a callback. The tests replace the callback with a list and the clock with ManualTimers, which
 * fires timers on the test's own thread, so results can be checked straight after Advance.
 */
using System.Runtime.InteropServices;
using Engine.Desktop.Hosting;

namespace Engine.Tests.Hosting;

public sealed class QuitWatchdogTests
{
    private readonly Logger _log = new(toStandardError: false);
    private readonly ManualTimers _clock = new();
    private readonly List<int> _ended = new();

    /// <summary>
    /// Passing _ended.Add as the ending action records the exit code and keeps the test process
    /// running.
    /// </summary>
    private QuitWatchdog Make() => new(_log, TimeSpan.FromSeconds(5), _clock, _ended.Add);

    /// <summary>
    /// The smallest step of the clock, used to stop just short of the deadline and then land
    /// exactly on it.
    /// </summary>
    private static readonly TimeSpan Tick = TimeSpan.FromTicks(1);

    /// <summary>
    /// The codes are 128 plus the signal number: 15 for SIGTERM, 2 for SIGINT and 1 for SIGHUP.
    /// </summary>
    [Theory]
    [InlineData(PosixSignal.SIGTERM, 143)]
    [InlineData(PosixSignal.SIGINT, 130)]
    [InlineData(PosixSignal.SIGHUP, 129)]
    public void A_signal_not_taken_up_ends_the_process_after_the_grace_with_the_signals_code(PosixSignal signal, int code)
    {
        using var watchdog = Make();
        watchdog.Arm(signal);

        _clock.Advance(TimeSpan.FromSeconds(5) - Tick);
        Assert.Empty(_ended);
        _clock.Advance(Tick);
        Assert.Equal([code], _ended);
        Assert.True(watchdog.HasFired);
        var line = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Equal($"The game did not quit within 5 s of {signal}; ending the process.", line.Message);

        // it ends the process once, whatever comes after
        watchdog.Arm(signal);
        watchdog.StandDown();
        _clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal([code], _ended);
    }

    [Fact]
    public void A_signal_taken_up_in_time_never_fires_it_and_a_later_signal_does_not_start_it_again()
    {
        using var watchdog = Make();
        watchdog.Arm(PosixSignal.SIGTERM);
        _clock.Advance(TimeSpan.FromSeconds(5) - Tick);

        watchdog.StandDown();
        // The timer itself must be gone, not merely ignored when it falls due.
        Assert.Equal(0, _clock.Pending);
        // Standing down is final, so this signal must not open a new grace.
        watchdog.Arm(PosixSignal.SIGHUP);
        _clock.Advance(TimeSpan.FromMinutes(10));

        Assert.Empty(_ended);
        Assert.False(watchdog.HasFired);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void The_grace_runs_from_the_first_signal()
    {
        using var watchdog = Make();
        watchdog.Arm(PosixSignal.SIGHUP);
        _clock.Advance(TimeSpan.FromSeconds(3));
        watchdog.Arm(PosixSignal.SIGTERM);

        // 3 s + 2 s reaches the 5 s counted from SIGHUP. Had SIGTERM restarted the grace, nothing
        // would have fired yet, and the code would not be 129.
        _clock.Advance(TimeSpan.FromSeconds(2));

        Assert.Equal([129], _ended);
        Assert.Contains("of SIGHUP", Assert.Single(_log.Entries).Message);
    }

    [Fact]
    public void Nothing_happens_without_a_signal_and_disposing_stands_it_down()
    {
        var watchdog = Make();
        _clock.Advance(TimeSpan.FromMinutes(1));
        watchdog.Arm(PosixSignal.SIGTERM);
        // Called directly instead of through using, because disposal with a grace running is what
        // is being tested.
        watchdog.Dispose();
        _clock.Advance(TimeSpan.FromMinutes(1));

        Assert.Empty(_ended);
        Assert.Empty(_log.Entries);
    }
}
