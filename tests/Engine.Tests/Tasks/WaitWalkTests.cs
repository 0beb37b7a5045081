/*
 * Starts several waits in one world and records the order in which they finish within a frame.
 * Each wait gets a synchronous continuation that writes to a list, so the list shows the order in
 * which the scheduler walked them.
 */
using Engine.Hosting;
using Engine.Tasks;

namespace Engine.Tests.Tasks;

/// <summary>The per-frame test of many waits: a failing predicate among others, and the order waits finish in.</summary>
public class WaitWalkTests
{
    [Fact]
    public void A_throwing_predicate_ends_only_its_own_wait_and_the_rest_keep_their_places()
    {
        using var host = new HeadlessHost();
        var open = new bool[6];
        var finished = new List<int>();
        var waits = host.Run(() => Enumerable.Range(0, 6).Select(i =>
        {
            // Waits 1 and 4 throw on their first test; the others read their own slot of open,
            // which the test sets between frames.
            Func<bool> test = i is 1 or 4 ? () => throw new FormatException("bad " + i) : () => open[i];
            var w = FrameTasks.WaitUntil(test, CancellationToken.None);
            // Runs for success and failure alike, and on the completing thread at that moment, so
            // the list needs no lock and keeps the true order.
            w.ContinueWith(_ => finished.Add(i), TaskContinuationOptions.ExecuteSynchronously);
            return w;
        }).ToArray());

        open[3] = true;
        host.Frames(1);
        Assert.Equal(new[] { 1, 3, 4 }, finished);
        Assert.IsType<FormatException>(waits[1].Exception!.InnerException);
        Assert.IsType<FormatException>(waits[4].Exception!.InnerException);
        Assert.True(waits[3].IsCompletedSuccessfully);
        // Six less the two that threw and the one that was open leaves 0, 2 and 5.
        Assert.Equal(3, host.World.Module<FrameTaskScheduler>().PendingCount);

        // the survivors are still tested, in their order
        open[5] = open[0] = true;
        host.Frames(1);
        Assert.Equal(new[] { 1, 3, 4, 0, 5 }, finished);
        open[2] = true;
        host.Frames(1);
        Assert.True(waits[2].IsCompletedSuccessfully);
        Assert.Equal(0, host.World.Module<FrameTaskScheduler>().PendingCount);
    }

    [Fact]
    public void Waits_of_different_kinds_finish_in_the_order_they_were_started()
    {
        using var host = new HeadlessHost();
        var finished = new List<string>();
        var cts = new CancellationTokenSource();
        host.Run(() =>
        {
            void Track(Task t, string name) => t.ContinueWith(_ => finished.Add(name), TaskContinuationOptions.ExecuteSynchronously);
            Track(FrameTasks.WaitUntil(() => true, CancellationToken.None), "until");
            Track(FrameTasks.NextFrame(cts.Token), "cancelled");
            Track(FrameTasks.DelaySeconds(0f, CancellationToken.None), "delay");
            Track(FrameTasks.NextFrame(CancellationToken.None), "frame");
            Track(FrameTasks.DelayUnscaled(0f, CancellationToken.None), "unscaled");
        });
        // Cancelled before the frame, yet expected second in the list: the wait ends when the walk
        // reaches its place, not inside Cancel.
        cts.Cancel();
        host.Frames(1);
        Assert.Equal(new[] { "until", "cancelled", "delay", "frame", "unscaled" }, finished);
    }
}
