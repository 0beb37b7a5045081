namespace Engine;

/// <summary>
/// Runs posted continuations on the world's frame loop. Work posted from other threads (network
/// replies, SDK callbacks) is queued and run in the next task phase on the main thread.
/// </summary>
internal sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly World _world;
    private readonly object _gate = new();
    private Queue<(SendOrPostCallback cb, object? state)> _queue = new();
    private Queue<(SendOrPostCallback cb, object? state)> _running = new();

    public FrameSynchronizationContext(World world) => _world = world;

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_gate) _queue.Enqueue((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (World.CurrentOrNull == _world) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Post(_ => { try { d(state); } finally { done.Set(); } }, null);
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    public int PendingCount
    {
        get { lock (_gate) return _queue.Count; }
    }

    /// <summary>Runs what was posted before this call; work posted meanwhile waits for the next pump.</summary>
    public void Pump()
    {
        lock (_gate)
        {
            if (_queue.Count == 0) return;
            (_queue, _running) = (_running, _queue);
        }
        while (_running.Count > 0)
        {
            var (cb, state) = _running.Dequeue();
            try { cb(state); }
            catch (Exception e) { _world.Log.Exception(e); }
        }
    }
}
