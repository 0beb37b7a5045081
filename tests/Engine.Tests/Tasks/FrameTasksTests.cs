/*
 * Checks the frame-based waits that async code uses inside a world: when they are tested, how they
 * end and how their errors surface. Waits are started inside host.Run, which puts the world in
 * place, and advance only as host.Frames steps it. Pending waits are tested in a tasks phase that
 * comes after Update, and code after an await runs on within that phase. The counts assume 60
 * frames a second.
 */
using Engine.Hosting;
using Engine.Tasks;

namespace Engine.Tests.Tasks;

public class FrameTasksTests
{
    /// <summary>
    /// Lets a test run code inside the Update phase, which host.Run alone does not do.
    /// </summary>
    private sealed class Caller : Behaviour
    {
        public Action? OnUpdate;
        protected override void Update() => OnUpdate?.Invoke();
    }

    [Fact]
    public void Awaiting_complete_tasks_continues_inline_without_a_frame()
    {
        using var host = new HeadlessHost();
        bool reached = false;
        var task = host.Run(async () =>
        {
            await Task.CompletedTask;
            await FrameTasks.WhenAll(Task.CompletedTask, Task.FromResult(3));
            // WhenAny yields the task that finished first, so the first await unwraps it and the
            // second observes its result.
            await await FrameTasks.WhenAny(Task.CompletedTask);
            reached = true;
        });

        // No frame has been stepped, so the flag can only be set if each await went on within
        // host.Run.
        Assert.True(reached);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void WaitUntil_tests_once_per_frame_starting_with_the_next_tasks_phase()
    {
        using var host = new HeadlessHost();
        int tests = 0;
        bool ready = false;
        var wait = host.Run(() => FrameTasks.WaitUntil(() => { tests++; return ready; }, CancellationToken.None));

        // Starting the wait does not call the predicate, even where it would already be true.
        Assert.Equal(0, tests);
        host.Frames(3);
        Assert.Equal(3, tests);
        Assert.False(wait.IsCompleted);

        ready = true;
        host.Frames(1);
        Assert.Equal(4, tests);
        Assert.True(wait.IsCompletedSuccessfully);
        host.Frames(2);
        // A completed wait has left the list: two more frames do not call its predicate again.
        Assert.Equal(4, tests);
    }

    [Fact]
    public void A_wait_started_in_Update_is_tested_after_it_and_one_started_by_a_continuation_waits_a_frame()
    {
        using var host = new HeadlessHost();
        var frames = new List<int>();
        host.Run(() =>
        {
            var caller = new GameObject("caller").AddComponent<Caller>();
            caller.OnUpdate = () =>
            {
                // Cleared before running, so later frames do not start the chain a second time.
                caller.OnUpdate = null;
                Run().Forget();
            };
        });

        async Task Run()
        {
            frames.Add(Time.FrameCount);
            await FrameTasks.WaitUntil(() => true, CancellationToken.None);
            frames.Add(Time.FrameCount);
            await FrameTasks.WaitUntil(() => true, CancellationToken.None);
            frames.Add(Time.FrameCount);
            await FrameTasks.NextFrame(CancellationToken.None);
            frames.Add(Time.FrameCount);
        }

        host.Frames(5);
        // The wait begun in Update of frame 1 is tested later in frame 1. The second is begun by a
        // continuation inside the tasks phase, so its first test comes in frame 2, and NextFrame
        // then ends in frame 3.
        Assert.Equal([1, 1, 2, 3], frames);
    }

    [Fact]
    public void A_cancelled_token_ends_each_kind_of_wait_with_a_cancellation_error()
    {
        using var host = new HeadlessHost();
        using var cts = new CancellationTokenSource();
        // The delays last 10 s and the predicate is never true, so within these few frames
        // cancellation is what ends them.
        var waits = host.Run(() => new[]
        {
            FrameTasks.Delay(10_000, cts.Token),
            FrameTasks.DelaySeconds(10f, cts.Token),
            FrameTasks.DelayUnscaled(10f, cts.Token),
            FrameTasks.WaitUntil(() => false, cts.Token),
            FrameTasks.EndOfFrame(cts.Token),
        });
        host.Frames(0);
        cts.Cancel();
        host.Frames(1);

        foreach (var w in waits)
        {
            Assert.True(w.IsCanceled);
            // GetResult throws the cancellation error itself rather than an AggregateException.
            // ThrowsAny is needed because it may be the derived TaskCanceledException.
            Assert.ThrowsAny<OperationCanceledException>(() => w.GetAwaiter().GetResult());
        }
    }

    [Fact]
    public void An_already_cancelled_token_fails_the_wait_within_the_call()
    {
        using var host = new HeadlessHost();
        using var cts = new CancellationTokenSource();
        cts.Cancel();
        bool caught = false;
        host.Run(async () =>
        {
            try { await FrameTasks.Delay(100, cts.Token); }
            catch (OperationCanceledException) { caught = true; }
        });
        Assert.True(caught);
        // The refused wait was never queued, so it leaves nothing for later frames to test.
        Assert.Equal(0, host.World.Module<FrameTaskScheduler>().PendingCount);
    }

    /// <summary>
    /// Frames are ms / 1000 / scale * 60: 1500 ms at half speed takes 3 s or 180 frames, and 500 ms
    /// at double speed takes 0.25 s or 15 frames.
    /// </summary>
    [Theory]
    [InlineData(1500, 0.5f, 180)]
    [InlineData(1000, 1f, 60)]
    [InlineData(500, 2f, 15)]
    public void Delay_counts_scaled_game_time(int ms, float scale, int frames)
    {
        using var host = new HeadlessHost();
        host.World.Time.TimeScale = scale;
        var (scaled, unscaled) = host.Run(() => (FrameTasks.Delay(ms, CancellationToken.None), FrameTasks.DelayUnscaled(ms / 1000f, CancellationToken.None)));

        // Stopping one frame short, then stepping one, pins the exact frame the delay ends in.
        host.Frames(frames - 1);
        Assert.False(scaled.IsCompleted);
        host.Frames(1);
        Assert.True(scaled.IsCompletedSuccessfully);
        // the unscaled wait ignores the scale
        Assert.Equal(scale <= 1f, unscaled.IsCompleted);
    }

    [Fact]
    public void EndOfFrame_completes_after_drawing_in_the_same_frame()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        host.World.AddSystem(FramePhase.Draw, 0, () => order.Add("draw"));
        host.Run(async () =>
        {
            await FrameTasks.EndOfFrame(CancellationToken.None);
            order.Add("end of frame");
        });
        host.Frames(1);
        Assert.Equal(["draw", "end of frame"], order);
    }

    [Fact]
    public void WaitAsync_stops_waiting_while_the_task_goes_on()
    {
        using var host = new HeadlessHost();
        using var cts = new CancellationTokenSource();
        bool workDone = false;
        Task work = null!, waiting = null!;
        host.Run(() =>
        {
            work = Work();
            waiting = work.WaitAsync(cts.Token);
        });
        async Task Work()
        {
            await FrameTasks.DelaySeconds(1f, CancellationToken.None);
            workDone = true;
        }

        host.Frames(10);
        cts.Cancel();
        // Checked without stepping a frame: cancelling ends the outer wait at once, while the
        // token never reaches Work, which holds its own.
        Assert.True(waiting.IsCanceled);
        host.Seconds(1f);
        Assert.True(workDone);
    }

    [Fact]
    public void Forget_logs_errors_once_and_ignores_cancellation()
    {
        using var host = new HeadlessHost();
        host.Run(() =>
        {
            // Three kinds of forgotten task: one that fails a frame later, one already cancelled
            // and one already failed. Only the two failures may reach the log.
            Fail().Forget();
            Task.FromCanceled(new CancellationToken(true)).Forget();
            Task.FromException(new FormatException("at once")).Forget();
        });
        async Task Fail()
        {
            await FrameTasks.NextFrame(CancellationToken.None);
            throw new InvalidOperationException("later");
        }
        host.Frames(3);

        var errors = host.World.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, m => m.Contains("at once"));
        Assert.Contains(errors, m => m.Contains("later"));
    }

    [Fact]
    public void A_throwing_predicate_fails_the_wait_with_its_error()
    {
        using var host = new HeadlessHost();
        var wait = host.Run(() => FrameTasks.WaitUntil(() => throw new FormatException("bad"), CancellationToken.None));
        host.Frames(1);
        // The task wraps the predicate's exception in an AggregateException, so the original is
        // its inner one. The error stays with the wait and does not escape host.Frames.
        Assert.IsType<FormatException>(wait.Exception!.InnerException);
    }

    [Fact]
    public void Waits_outside_a_world_throw_a_clear_error()
    {
        // Called without host.Run, so no world is current. The error has to come from the call
        // itself, since the returned task is discarded and not awaited.
        var e = Assert.Throws<InvalidOperationException>(() => { _ = FrameTasks.NextFrame(CancellationToken.None); });
        Assert.Contains("outside a running world", e.Message);
    }
}
