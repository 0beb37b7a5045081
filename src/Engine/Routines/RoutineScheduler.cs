/*
 * Drives iterators as cooperative routines and calls methods by name after a delay. Step runs a
 * routine until it yields something to wait for and stores that wait on its Coroutine;
 * RunTasksPhase polls the waits through IsReady, while a routine waiting for another is stepped by
 * Resume when that one ends. Code run from here may start, stop or invoke again, so ending an
 * entry only marks it, and the two Tasks loops drop marked entries afterwards. The owner's
 * RoutineCount and DelayedCallCount must match its unfinished entries, because stopping and
 * cancelling return early on zero.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Engine.Tweens;

namespace Engine.Routines;

/// <summary>
/// Runs the world's routines and delayed calls in the Tasks phase (routines waiting for the end of
/// the frame in the EndOfFrame phase). Both end when their behaviour's object is deactivated or
/// destroyed; disabling only the behaviour leaves them running.
/// </summary>
public sealed class RoutineScheduler : WorldModule
{
    /// <summary>
    /// Tolerance in seconds, so rounding in summed frame times does not cost a wait one more frame:
    /// a deadline of 2.0 counts as reached at 1.9999995.
    /// </summary>
    private const double TimeSlack = 1e-6;
    /// <summary>
    /// Limit per repeating call and frame; calls still owed stay due and go on in the next frame.
    /// </summary>
    private const int MaxCatchUpCalls = 16;

    /// <summary>
    /// Shared by all worlds, as the delegates take their target as an argument. A null result is
    /// kept too, so a missing name is searched for only once.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Action<object>?> Methods = new();

    private readonly List<Coroutine> _routines = new(64);
    private readonly List<DelayedCall> _calls = new(32);
    /// <summary>
    /// New calls wait here until the next RunDelayedCalls, so _calls does not grow while it is
    /// being run.
    /// </summary>
    private readonly List<DelayedCall> _callsAdded = new(8);
    private readonly Stack<DelayedCall> _freeCalls = new(8);
    private readonly List<Coroutine> _endOfFrame = new(8);

    /// <summary>Routines running in the world (for diagnostics and tests).</summary>
    public int RunningCount
    {
        get
        {
            // Finished routines stay in the list until the next clean-up in RunTasksPhase, so the
            // list's Count could be too high.
            int n = 0;
            foreach (var r in _routines) if (r.IsRunning) n++;
            return n;
        }
    }

    protected override void OnAttach(World world)
    {
        world.AddSystem(FramePhase.Tasks, 100, RunTasksPhase);
        world.AddSystem(FramePhase.EndOfFrame, -900, RunEndOfFramePhase);
        world.BehaviourDisabled += OnBehaviourDisabled;
        world.ComponentDestroyed += OnComponentDestroyed;
    }

    protected internal override void Detach()
    {
        World.BehaviourDisabled -= OnBehaviourDisabled;
        World.ComponentDestroyed -= OnComponentDestroyed;
        _routines.Clear();
        _calls.Clear();
        _callsAdded.Clear();
        _freeCalls.Clear();
    }

    // ---- routines ----

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var r = new Coroutine(owner, routine);
        // Counted and listed before the first step, because that step may already finish the
        // routine, or stop it through its owner. The handle returned can therefore be done.
        owner.RoutineCount++;
        _routines.Add(r);
        Step(r);
        return r;
    }

    internal void Stop(Coroutine r)
    {
        if (r.IsDone) return;
        Resume(Finish(r));
    }

    internal void StopAll(Behaviour owner)
    {
        if (owner.RoutineCount == 0) return;
        // end them all first, so none of them is resumed by another one ending
        List<Coroutine>? waiters = null;
        foreach (var r in _routines)
        {
            if (r.Owner != owner || !r.IsRunning) continue;
            if (Finish(r) is { } w) (waiters ??= new()).AddRange(w);
        }
        Resume(waiters);
    }

    internal void Stop(Behaviour owner, IEnumerator root)
    {
        // Stop can run waiters that add to _routines, so the loop must be left right after it.
        foreach (var r in _routines)
            if (r.Owner == owner && r.Root == root && r.IsRunning) { Stop(r); return; }
    }

    /// <summary>Marks a routine done and hands back the routines that were waiting for it.</summary>
    private static List<Coroutine>? Finish(Coroutine r)
    {
        // The count is lowered without a check, so callers must pass a routine that is not done
        // yet. Taking the waiters empties the routine's list, and no routine code runs here; the
        // caller decides when to resume them.
        r.State = WaitState.Done;
        r.WaitingOn = null;
        if (r.Owner is { } o) o.RoutineCount--;
        return r.TakeWaiters();
    }

    /// <summary>Routines waiting for one that ended go on at once.</summary>
    private void Resume(List<Coroutine>? waiters)
    {
        if (waiters is null) return;
        // A waiter may have been stopped, or have moved on to another wait, since it was listed;
        // the test skips it then.
        foreach (var w in waiters)
            if (w.State == WaitState.Routine && w.WaitingOn is Coroutine { IsDone: true }) Step(w);
    }

    /// <summary>Runs a routine up to its next wait.</summary>
    private void Step(Coroutine r)
    {
        var time = World.Time;
        while (true)
        {
            // Read again on each turn, since a push or pop changes which iterator is innermost.
            var top = r.Top!;
            bool moved;
            // IsReady is false for Running, so the Tasks loop cannot step a routine again from
            // inside its own step.
            r.State = WaitState.Running;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                World.Log.Exception(e, r.Owner);
                // An exception in a nested iterator ends the whole routine, not just that level.
                // If the body had stopped the routine before throwing, it is already finished and
                // must not be counted down twice.
                if (r.IsRunning) Resume(Finish(r));
                return;
            }
            // The body may have stopped its own routine or deactivated its object; storing a new
            // wait would bring it back to life.
            if (r.IsDone) return;
            if (!moved)
            {
                // A finished nested iterator hands control back to the one that yielded it within
                // the same frame.
                if (r.Pop()) continue;
                Resume(Finish(r));
                return;
            }

            // IsReady refuses until a later frame, so even a wait of 0 seconds begun in frame 10
            // ends in frame 11 at the earliest.
            r.WaitFrame = time.FrameCount;
            switch (top.Current)
            {
                case null:
                    r.State = WaitState.NextFrame;
                    return;
                case WaitForSeconds w:
                    r.State = WaitState.Scaled;
                    r.Deadline = time.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.State = WaitState.Unscaled;
                    r.Deadline = time.UnscaledTime + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.State = WaitState.EndOfFrame;
                    return;
                case CustomYieldInstruction c:
                    // False means either that the condition is over or that its getter threw and
                    // the routine was finished; IsDone tells them apart.
                    if (!KeepWaiting(r, c)) { if (r.IsDone) return; continue; }
                    r.State = WaitState.Custom;
                    r.WaitingOn = c;
                    return;
                case Coroutine other:
                    // What has already ended costs no frame: the routine goes straight on, as with
                    // completed tasks and inactive tweens below.
                    if (other.IsDone) continue;
                    if (other == r) { World.Log.Error("A routine cannot wait for itself."); r.State = WaitState.NextFrame; return; }
                    r.State = WaitState.Routine;
                    r.WaitingOn = other;
                    other.AddWaiter(r);
                    return;
                case IEnumerator nested:
                    r.Push(nested);
                    continue;
                case Task task:
                    if (task.IsCompleted) continue;
                    r.State = WaitState.Task;
                    r.WaitingOn = task;
                    return;
                case Tween tween:
                    if (!tween.IsActive) continue;
                    r.State = WaitState.Tween;
                    r.WaitingOn = tween;
                    return;
                default:
                    r.State = WaitState.NextFrame;
                    return;
            }
        }
    }

    private bool KeepWaiting(Coroutine r, CustomYieldInstruction c)
    {
        try { return c.KeepWaiting; }
        catch (Exception e)
        {
            World.Log.Exception(e, r.Owner);
            Resume(Finish(r));
            return false;
        }
    }

    private bool IsReady(Coroutine r, int frame, double scaled, double unscaled)
    {
        if (r.WaitFrame >= frame) return false;
        switch (r.State)
        {
            case WaitState.NextFrame: return true;
            case WaitState.Scaled: return scaled >= r.Deadline - TimeSlack;
            case WaitState.Unscaled: return unscaled >= r.Deadline - TimeSlack;
            // The extra IsRunning test keeps a routine from being stepped after its condition
            // threw and KeepWaiting finished it.
            case WaitState.Custom: return !KeepWaiting(r, (CustomYieldInstruction)r.WaitingOn!) && r.IsRunning;
            case WaitState.Task: return ((Task)r.WaitingOn!).IsCompleted;
            case WaitState.Tween: return !((Tween)r.WaitingOn!).IsActive;
            // EndOfFrame is handled by its own phase and Routine by Resume, so neither is ever
            // ready here.
            default: return false;
        }
    }

    private void RunTasksPhase()
    {
        // Delayed calls go first, so routines stepped in this frame already see what they changed.
        RunDelayedCalls();
        if (_routines.Count == 0) return;
        var time = World.Time;
        int frame = time.FrameCount;
        // routines started while this runs are appended and looked at too; the frame test holds them
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && IsReady(r, frame, time.Time, time.UnscaledTime)) Step(r);
        }
        // Closes the gaps in place and keeps the order: with A and C done, A B C D becomes B D and
        // the last two slots are removed.
        int keep = 0;
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].IsRunning) _routines[keep++] = _routines[i];
        _routines.RemoveRange(keep, _routines.Count - keep);
    }

    private void RunEndOfFramePhase()
    {
        // Collected first, because stepping may add to _routines. A routine that yields the end of
        // the frame again is not in this collection and waits for the next one.
        foreach (var r in _routines)
            if (r.State == WaitState.EndOfFrame) _endOfFrame.Add(r);
        // An earlier step in this loop may have stopped the routine, so its state is tested again.
        foreach (var r in _endOfFrame)
            if (r.State == WaitState.EndOfFrame) Step(r);
        _endOfFrame.Clear();
    }

    private void OnBehaviourDisabled(Behaviour b)
    {
        if (b.RoutineCount == 0 && b.DelayedCallCount == 0) return;
        if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) EndAllOf(b);
    }

    private void OnComponentDestroyed(Component c)
    {
        if (c is Behaviour b && (b.RoutineCount > 0 || b.DelayedCallCount > 0)) EndAllOf(b);
    }

    private void EndAllOf(Behaviour b)
    {
        // Routines go first: ending them can resume waiters of other owners, and calls those make
        // on this behaviour are then cancelled too.
        StopAll(b);
        CancelCalls(b, null);
    }

    // ---- delayed calls ----

    internal void Invoke(Behaviour owner, string name, float delay, float rate)
    {
        var call = Find(owner.GetType(), name);
        if (call is null)
        {
            World.Log.Error($"Trying to Invoke method: {owner.GetType().Name}.{name} couldn't be called.");
            return;
        }
        owner.DelayedCallCount++;
        var pending = _freeCalls.TryPop(out var free) ? free : new DelayedCall();
        // A negative delay counts as 0. A call made from inside a delayed call runs in the next
        // pass at the earliest, even with no delay.
        _callsAdded.Add(pending.Set(owner, name, call, World.Time.Time + Math.Max(0f, delay), rate));
    }

    internal void CancelCalls(Behaviour owner, string? name)
    {
        if (owner.DelayedCallCount == 0) return;
        Cancel(_calls, owner, name);
        Cancel(_callsAdded, owner, name);
    }

    private static void Cancel(List<DelayedCall> list, Behaviour owner, string? name)
    {
        // Only marks the entries, since this may run from inside a delayed call while
        // RunDelayedCalls is walking _calls by index.
        foreach (var c in list)
        {
            if (c.Cancelled || c.Owner != owner || (name is not null && c.Name != name)) continue;
            c.Cancelled = true;
            owner.DelayedCallCount--;
        }
    }

    internal bool IsInvoking(Behaviour owner, string? name)
    {
        if (owner.DelayedCallCount == 0) return false;
        return Has(_calls, owner, name) || Has(_callsAdded, owner, name);
    }

    private static bool Has(List<DelayedCall> list, Behaviour owner, string? name)
    {
        foreach (var c in list)
            if (!c.Cancelled && c.Owner == owner && (name is null || c.Name == name)) return true;
        return false;
    }

    private void RunDelayedCalls()
    {
        if (_callsAdded.Count > 0)
        {
            _calls.AddRange(_callsAdded);
            _callsAdded.Clear();
        }
        if (_calls.Count == 0) return;
        double now = World.Time.Time;
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || now < c.Due - TimeSlack) continue;
            if (c.Owner.IsDestroyed) { Drop(c); continue; }
            // A single call is dropped before it runs, so its method sees IsInvoking as false and
            // can invoke itself anew. The entry keeps its owner until the clean-up below.
            if (c.Rate <= 0f) Drop(c);
            int calls = 0;
            do
            {
                try { c.Call(c.Owner); }
                catch (Exception e) { World.Log.Exception(e, c.Owner); }
                // Advancing from the due time, not from now, keeps repeats from drifting. With a
                // rate of 0.25, due at 1.0 and now at 1.5, the method runs three times and is next
                // due at 1.75.
                c.Due += c.Rate;
            }
            while (c.Rate > 0f && !c.Cancelled && now >= c.Due - TimeSlack && ++calls < MaxCatchUpCalls);
        }
        int keep = 0;
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (!c.Cancelled) _calls[keep++] = c;
            else
            {
                // Only entries leaving _calls are pooled, so a reused one cannot still be listed
                // there.
                c.Clear();
                _freeCalls.Push(c);
            }
        }
        _calls.RemoveRange(keep, _calls.Count - keep);
    }

    private static void Drop(DelayedCall c)
    {
        if (c.Cancelled) return;
        c.Cancelled = true;
        c.Owner.DelayedCallCount--;
    }

    /// <summary>
    /// A caller of the parameterless instance method of this name on the type or its bases, public
    /// or not (its result is dropped); made once per type and name.
    /// </summary>
    internal static Action<object>? Find(Type type, string name)
        => Methods.GetOrAdd((type, name), static key =>
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            // Walks from the type up to its bases, looking at declared methods only, because
            // reflection does not return a base class's private methods for a derived type. The
            // most derived match wins.
            for (var t = key.Item1; t is not null && t != typeof(object); t = t.BaseType)
            {
                var m = t.GetMethod(key.Item2, flags, Type.EmptyTypes);
                if (m is null || m.ContainsGenericParameters) continue;
                var target = Expression.Parameter(typeof(object), "target");
                var call = Expression.Call(Expression.Convert(target, t), m);
                return Expression.Lambda<Action<object>>(call, target).Compile();
            }
            return null;
        });
}
