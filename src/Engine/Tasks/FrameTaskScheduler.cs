namespace Engine.Tasks;

/// <summary>
/// The world's frame-loop waits. Each pending wait is tested once per frame: frame, time and
/// predicate waits in the Tasks phase (right after Update and the posted continuations), end-of-frame
/// waits in the EndOfFrame phase. A wait completes on the main thread, so an awaiting method resumes
/// inline there. Waits added while a phase is being tested are first tested in the next frame.
/// </summary>
public sealed class FrameTaskScheduler : WorldModule
{
    private const double TimeEpsilon = 1e-6;

    private readonly List<FrameWait> _active = new(64);
    private readonly List<FrameWait> _added = new(64);
    private readonly List<FrameWait> _endOfFrame = new(16);
    private readonly List<FrameWait> _endOfFrameAdded = new(16);
    private readonly List<FrameWait> _ready = new(64);

    /// <summary>Waits that are registered and not yet finished (for diagnostics and tests).</summary>
    public int PendingCount => _active.Count + _added.Count + _endOfFrame.Count + _endOfFrameAdded.Count;

    protected override void OnAttach(World world)
    {
        world.AddSystem(FramePhase.Tasks, 0, RunTasksPhase);
        world.AddSystem(FramePhase.EndOfFrame, -1000, RunEndOfFramePhase);
    }

    internal void Add(FrameWait wait)
    {
        if (wait.Kind == WaitKind.EndOfFrame) _endOfFrameAdded.Add(wait);
        else _added.Add(wait);
    }

    private void RunTasksPhase() => Run(_active, _added);

    private void RunEndOfFramePhase() => Run(_endOfFrame, _endOfFrameAdded);

    private void Run(List<FrameWait> active, List<FrameWait> added)
    {
        if (added.Count > 0)
        {
            active.AddRange(added);
            added.Clear();
        }
        if (active.Count == 0) return;

        var time = World.Time;
        int frame = time.FrameCount;
        double scaled = time.Time, unscaled = time.UnscaledTime;

        // test everything first, complete afterwards: completing runs the awaiting code inline,
        // and that code may start new waits
        int keep = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var w = active[i];
            if (w.Test(frame, scaled, unscaled)) _ready.Add(w);
            else
            {
                if (keep != i) active[keep] = w;
                keep++;
            }
        }
        active.RemoveRange(keep, active.Count - keep);

        for (int i = 0; i < _ready.Count; i++) _ready[i].Finish();
        _ready.Clear();
    }

    protected internal override void Detach()
    {
        _active.Clear();
        _added.Clear();
        _endOfFrame.Clear();
        _endOfFrameAdded.Clear();
    }

    internal static bool Reached(double now, double deadline) => now >= deadline - TimeEpsilon;
}

internal enum WaitKind { Frame, Scaled, Unscaled, Until, EndOfFrame }

/// <summary>One pending wait; it is its own task source, so a wait costs one allocation.</summary>
internal sealed class FrameWait : TaskCompletionSource
{
    public readonly WaitKind Kind;
    private readonly CancellationToken _token;
    private readonly Func<bool>? _predicate;
    private readonly double _deadline;
    private readonly int _startFrame;
    private Exception? _error;
    private bool _cancelled;

    public FrameWait(WaitKind kind, CancellationToken token, int startFrame, double deadline, Func<bool>? predicate)
    {
        Kind = kind;
        _token = token;
        _startFrame = startFrame;
        _deadline = deadline;
        _predicate = predicate;
    }

    /// <summary>True when the wait is over (done, cancelled or failed); the outcome is kept for <see cref="Finish"/>.</summary>
    public bool Test(int frame, double scaled, double unscaled)
    {
        if (_token.IsCancellationRequested) { _cancelled = true; return true; }
        switch (Kind)
        {
            case WaitKind.Frame:
            case WaitKind.EndOfFrame:
                return frame > _startFrame;
            case WaitKind.Scaled:
                return FrameTaskScheduler.Reached(scaled, _deadline);
            case WaitKind.Unscaled:
                return FrameTaskScheduler.Reached(unscaled, _deadline);
            default:
                try { return _predicate!(); }
                catch (Exception e) { _error = e; return true; }
        }
    }

    public void Finish()
    {
        if (_cancelled) TrySetCanceled(_token);
        else if (_error is not null) TrySetException(_error);
        else TrySetResult();
    }
}
