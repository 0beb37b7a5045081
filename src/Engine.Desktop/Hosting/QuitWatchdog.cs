using System.Runtime.InteropServices;

namespace Engine.Desktop.Hosting;

/// <summary>
/// Ends the process when a quit signal is not taken up in time. The main thread may be stuck (a
/// blocking open, a driver call) and never see the quit flag; saves replace their file in one
/// rename, so ending the process even in the middle of one still leaves a whole record.
/// </summary>
public sealed class QuitWatchdog : IDisposable
{
    public static readonly TimeSpan DefaultGrace = TimeSpan.FromSeconds(5);

    private readonly Logger _log;
    private readonly TimeProvider _clock;
    private readonly Action<int> _endProcess;
    private readonly object _gate = new();
    private ITimer? _timer;
    private PosixSignal _signal;
    private bool _armed, _over;

    /// <param name="endProcess">Ends the process with the exit code it is given; by default the log is closed and the process exits.</param>
    public QuitWatchdog(Logger log, TimeSpan? grace = null, TimeProvider? clock = null, Action<int>? endProcess = null)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        Grace = grace ?? DefaultGrace;
        if (Grace < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(grace), "The grace cannot be negative.");
        _clock = clock ?? TimeProvider.System;
        _endProcess = endProcess ?? (code =>
        {
            log.Dispose();
            Environment.Exit(code);
        });
    }

    /// <summary>How long after the signal the main thread has to finish its quit.</summary>
    public TimeSpan Grace { get; }

    /// <summary>Whether it ended the process (or asked to).</summary>
    public bool HasFired { get; private set; }

    /// <summary>Starts the countdown for <paramref name="signal"/>. Only the first call counts; safe from any thread.</summary>
    public void Arm(PosixSignal signal)
    {
        lock (_gate)
        {
            if (_armed || _over) return;
            _armed = true;
            _signal = signal;
            _timer = _clock.CreateTimer(_ => Fire(), null, Grace, Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>The main thread has done the quit's work (the record is saved): the countdown never fires.</summary>
    public void StandDown()
    {
        lock (_gate)
        {
            _over = true;
            _timer?.Dispose();
            _timer = null;
        }
    }

    private void Fire()
    {
        PosixSignal signal;
        lock (_gate)
        {
            if (_over) return;
            _over = true;
            HasFired = true;
            signal = _signal;
            _timer?.Dispose();
            _timer = null;
        }
        _log.Error($"The game did not quit within {Grace.TotalSeconds:0.#} s of {signal}; ending the process.");
        _endProcess(ExitCode(signal));
    }

    /// <summary>The exit code of a process ended by <paramref name="signal"/>, as a shell reports it (128 + its number).</summary>
    public static int ExitCode(PosixSignal signal) => 128 + signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGQUIT => 3,
        _ => 15,
    };

    public void Dispose() => StandDown();
}
