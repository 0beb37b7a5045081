namespace Engine.Tasks;

/// <summary>
/// Awaitable waits on the current world's frame loop. Every wait takes a token: once it is
/// cancelled, the wait ends with an <see cref="OperationCanceledException"/> at its next test (at
/// once when the token is already cancelled at the call). Continuations run on the main thread.
/// <para>To stop waiting for a task without stopping the task itself, use the standard
/// <c>task.WaitAsync(token)</c>: it ends with a cancellation error as soon as the token is
/// cancelled, while the task goes on.</para>
/// <para>Already-complete tasks (<see cref="Task.CompletedTask"/>, <see cref="Task.FromResult{T}"/>)
/// continue inline when awaited, without waiting for a frame.</para>
/// </summary>
public static class FrameTasks
{
    /// <summary>Completes in the Tasks phase of the next frame.</summary>
    public static Task NextFrame(CancellationToken ct) => Start(WaitKind.Frame, ct, 0, null, nameof(NextFrame));

    /// <summary>Waits a number of milliseconds of scaled game time, tested in the Tasks phase of each frame.</summary>
    public static Task Delay(int milliseconds, CancellationToken ct) => DelaySeconds(milliseconds / 1000f, ct, nameof(Delay));

    /// <summary>Waits a number of seconds of scaled game time.</summary>
    public static Task DelaySeconds(float seconds, CancellationToken ct) => DelaySeconds(seconds, ct, nameof(DelaySeconds));

    /// <summary>Waits a number of seconds of unscaled (real) time.</summary>
    public static Task DelayUnscaled(float seconds, CancellationToken ct)
    {
        var world = RequireWorld(nameof(DelayUnscaled));
        return Start(world, WaitKind.Unscaled, ct, world.Time.UnscaledTime + Math.Max(0f, seconds), null);
    }

    /// <summary>Waits a number of frames (at least one).</summary>
    public static async Task DelayFrames(int frames, CancellationToken ct)
    {
        for (int i = 0; i < Math.Max(1, frames); i++) await NextFrame(ct);
    }

    /// <summary>
    /// Completes once the predicate returns true. It is tested once per frame in the Tasks phase,
    /// the first time in the next Tasks phase after the call (never within the call). An exception
    /// thrown by the predicate ends the wait with that exception.
    /// </summary>
    public static Task WaitUntil(Func<bool> predicate, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        return Start(WaitKind.Until, ct, 0, predicate, nameof(WaitUntil));
    }

    /// <summary>Completes once the predicate returns false; tested like <see cref="WaitUntil"/>.</summary>
    public static Task WaitWhile(Func<bool> predicate, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        return Start(WaitKind.Until, ct, 0, () => !predicate(), nameof(WaitWhile));
    }

    /// <summary>Completes in the EndOfFrame phase, after drawing and before the frame's destruction.</summary>
    public static Task EndOfFrame(CancellationToken ct) => Start(WaitKind.EndOfFrame, ct, 0, null, nameof(EndOfFrame));

    public static Task WhenAll(params Task[] tasks) => Task.WhenAll(tasks);
    public static Task WhenAll(IEnumerable<Task> tasks) => Task.WhenAll(tasks);
    public static Task<T[]> WhenAll<T>(params Task<T>[] tasks) => Task.WhenAll(tasks);

    /// <summary>Completes with the first of the tasks to complete; the others go on.</summary>
    public static Task<Task> WhenAny(params Task[] tasks) => Task.WhenAny(tasks);
    public static Task<Task> WhenAny(IEnumerable<Task> tasks) => Task.WhenAny(tasks);

    private static Task DelaySeconds(float seconds, CancellationToken ct, string caller)
    {
        var world = RequireWorld(caller);
        return Start(world, WaitKind.Scaled, ct, world.Time.Time + Math.Max(0f, seconds), null);
    }

    private static Task Start(WaitKind kind, CancellationToken ct, double deadline, Func<bool>? predicate, string caller)
        => Start(RequireWorld(caller), kind, ct, deadline, predicate);

    private static Task Start(World world, WaitKind kind, CancellationToken ct, double deadline, Func<bool>? predicate)
    {
        if (ct.IsCancellationRequested) return Task.FromCanceled(ct);
        var wait = new FrameWait(kind, ct, world.Time.FrameCount, deadline, predicate);
        world.Module<FrameTaskScheduler>().Add(wait);
        return wait.Task;
    }

    private static World RequireWorld(string caller)
        => World.CurrentOrNull ?? throw new InvalidOperationException(
            $"FrameTasks.{caller} was called outside a running world: frame waits can only be started from game code on the main thread (or inside world.Enter()).");
}
