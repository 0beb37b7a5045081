using System.Collections;

namespace Engine.Routines;

/// <summary>
/// A running routine started with <see cref="Behaviour.StartCoroutine"/>. Yield another routine's
/// handle (or an <see cref="IEnumerator"/>, which runs nested at once) to wait for it.
/// </summary>
public sealed class Coroutine
{
    internal readonly Behaviour? Owner;
    internal readonly IEnumerator? Root;
    private List<IEnumerator>? _nested;
    private List<Coroutine>? _waiters;

    internal WaitState State;
    internal int WaitFrame;
    internal double Deadline;
    internal object? WaitingOn;

    internal Coroutine(Behaviour? owner, IEnumerator? root)
    {
        Owner = owner;
        Root = root;
    }

    /// <summary>True while the routine has not finished and has not been stopped.</summary>
    public bool IsRunning => State != WaitState.Done;

    /// <summary>True once the routine has finished, failed or been stopped.</summary>
    public bool IsDone => State == WaitState.Done;

    internal IEnumerator? Top => _nested is { Count: > 0 } n ? n[^1] : Root;

    internal void Push(IEnumerator e) => (_nested ??= new List<IEnumerator>(2)).Add(e);

    /// <summary>Drops the innermost nested routine; false when the root itself is finished.</summary>
    internal bool Pop()
    {
        if (_nested is { Count: > 0 } n)
        {
            n.RemoveAt(n.Count - 1);
            return true;
        }
        return false;
    }

    internal void AddWaiter(Coroutine waiter) => (_waiters ??= new List<Coroutine>(1)).Add(waiter);

    internal List<Coroutine>? TakeWaiters()
    {
        var w = _waiters;
        _waiters = null;
        return w;
    }

    internal static Coroutine Finished() => new(null, null) { State = WaitState.Done };
}

internal enum WaitState { Running, NextFrame, Scaled, Unscaled, Custom, EndOfFrame, Routine, Task, Tween, Done }
