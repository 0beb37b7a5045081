using System.Runtime.CompilerServices;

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

    private readonly WaitList _active = new();
    private readonly WaitList _endOfFrame = new();
    private readonly List<FrameWait> _ready = new(64);

    /// <summary>Waits that are registered and not yet finished (for diagnostics and tests).</summary>
    public int PendingCount => _active.PendingCount + _endOfFrame.PendingCount;

    protected override void OnAttach(World world)
    {
        world.AddSystem(FramePhase.Tasks, 0, RunTasksPhase);
        world.AddSystem(FramePhase.EndOfFrame, -1000, RunEndOfFramePhase);
    }

    internal void Add(FrameWait wait)
    {
        if (wait.Kind == WaitKind.EndOfFrame) _endOfFrame.Add(wait);
        else _active.Add(wait);
    }

    private void RunTasksPhase() => Run(_active);

    private void RunEndOfFramePhase() => Run(_endOfFrame);

    private void Run(WaitList list)
    {
        list.TakeAdded();
        if (list.Count == 0) return;

        var time = World.Time;
        _frame = time.FrameCount;
        _scaled = time.Time;
        _unscaled = time.UnscaledTime;

        // test everything first, complete afterwards: completing runs the awaiting code inline,
        // and that code may start new waits. A predicate that throws ends its wait with the error
        // and the walk goes on after it; the walk itself has no guarded region, so its counters
        // stay in registers, and it leaves its place in fields for the handler here.
        _walkAt = 0;
        _walkKeep = 0;
        while (true)
        {
            try
            {
                Walk(list.Items, list.Count);
                break;
            }
            catch (Exception e)
            {
                var failed = list.Items[_walkAt].Wait;
                failed.Error = e;
                _ready.Add(failed);
                _walkAt++;
            }
        }
        int keep = _walkKeep;
        list.Truncate(keep);

        for (int r = 0; r < _ready.Count; r++) _ready[r].Finish();
        _ready.Clear();
    }

    // the walk's place and the clocks it tests against, in fields to keep its registers free
    private int _walkAt, _walkKeep, _frame;
    private double _scaled, _unscaled;

    // kept out of line: inlined, it would sit inside the guarded region again
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Walk(Pending[] items, int count)
    {
        int keep = _walkKeep;
        for (int i = _walkAt; i < count; i++)
        {
            _walkAt = i;
            ref var w = ref items[i];
            bool done;
            if (w.Token.IsCancellationRequested) { w.Wait.Cancelled = true; done = true; }
            else if (w.Predicate is { } test) done = test();
            else done = ClockReached(w.Wait);
            if (done) _ready.Add(w.Wait);
            else
            {
                if (keep != i) items[keep] = w;
                _walkKeep = ++keep;
            }
        }
    }

    private bool ClockReached(FrameWait w) => w.Kind switch
    {
        WaitKind.Frame or WaitKind.EndOfFrame => _frame > w.StartFrame,
        WaitKind.Scaled => Reached(_scaled, w.Deadline),
        _ => Reached(_unscaled, w.Deadline),
    };

    protected internal override void Detach()
    {
        _active.Clear();
        _endOfFrame.Clear();
    }

    internal static bool Reached(double now, double deadline) => now >= deadline - TimeEpsilon;

    /// <summary>
    /// A pending wait with what a predicate wait's test reads, stored by value so the test walks one
    /// small array; a clock wait (no predicate) reads its deadline from the wait itself.
    /// </summary>
    private struct Pending
    {
        public FrameWait Wait;
        public Func<bool>? Predicate;
        public CancellationToken Token;
    }

    /// <summary>Waits being tested, in the order they were started, and the ones started since the last test.</summary>
    private sealed class WaitList
    {
        private Pending[] _items = new Pending[64];
        private int _count;
        private readonly List<FrameWait> _added = new(64);

        public int Count => _count;
        public Pending[] Items => _items;
        public int PendingCount => _count + _added.Count;

        public void Add(FrameWait wait) => _added.Add(wait);

        public void TakeAdded()
        {
            if (_added.Count == 0) return;
            int need = _count + _added.Count;
            if (need > _items.Length) Array.Resize(ref _items, Math.Max(need, _items.Length * 2));
            foreach (var w in _added)
                _items[_count++] = new Pending { Wait = w, Predicate = w.Predicate, Token = w.Token };
            _added.Clear();
        }

        public void Truncate(int count)
        {
            if (count == _count) return;
            Array.Clear(_items, count, _count - count);
            _count = count;
        }

        public void Clear()
        {
            Array.Clear(_items, 0, _count);
            _count = 0;
            _added.Clear();
        }
    }
}

internal enum WaitKind { Frame, Scaled, Unscaled, Until, EndOfFrame }

/// <summary>One pending wait; it is its own task source, so a wait costs one allocation.</summary>
internal sealed class FrameWait : TaskCompletionSource
{
    public readonly WaitKind Kind;
    public readonly CancellationToken Token;
    public readonly Func<bool>? Predicate;
    public readonly double Deadline;
    public readonly int StartFrame;
    internal Exception? Error;
    internal bool Cancelled;

    public FrameWait(WaitKind kind, CancellationToken token, int startFrame, double deadline, Func<bool>? predicate)
    {
        Kind = kind;
        Token = token;
        StartFrame = startFrame;
        Deadline = deadline;
        Predicate = predicate;
    }

    public void Finish()
    {
        if (Cancelled) TrySetCanceled(Token);
        else if (Error is not null) TrySetException(Error);
        else TrySetResult();
    }
}
