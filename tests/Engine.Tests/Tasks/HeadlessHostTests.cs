/*
 * Checks that RunUntilWallClock keeps stepping frames until its condition holds, returning true,
 * or gives up at maxFrames, returning false.
 */
using Engine.Hosting;

namespace Engine.Tests.Tasks;

public class HeadlessHostTests
{
    [Fact]
    public void RunUntilWallClock_steps_frames_until_work_on_a_worker_has_come_back_to_the_frame_loop_and_stops_at_its_frame_limit()
    {
        using var host = new HeadlessHost();
        using var gate = new ManualResetEventSlim();
        int mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        host.Run(async () =>
        {
            // The gate holds the worker, so the outcome does not depend on thread timing; the code
            // after the await must resume on the thread stepping the frames.
            await Task.Run(() => gate.Wait());
            resumedOn = Environment.CurrentManagedThreadId;
        });

        // the worker is held: the frame limit ends the wait
        Assert.False(host.RunUntilWallClock(() => resumedOn is not null, maxFrames: 5));
        Assert.Equal(5, host.World.Time.FrameCount);

        gate.Set();
        Assert.True(host.RunUntilWallClock(() => resumedOn is not null));
        Assert.Equal(mainThread, resumedOn);
    }
}
