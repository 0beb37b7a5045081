namespace Game.Tests.Levels;

/// <summary>Levels whose scene keeps moving while it waits for the player allocate nothing per frame once warm.</summary>
public sealed class LevelSteadyAllocationTests
{
    [Theory]
    // the first plank swings to and fro beside the apple, which wakes each time the plank comes near
    [InlineData(24)]
    // the mosquito hops and rests, one hop about every 2.8 s
    [InlineData(39)]
    public void A_level_waiting_for_the_player_allocates_nothing_per_frame(int number)
    {
        using var run = new LevelRun(number);
        // the clock may not run out while it is measured
        run.Run(() => run.Level.currentTime = run.Level.limitTime = 1000);
        run.Seconds(3f);

        // the least of up to three stretches: the test host's runtime now and then books a few
        // kilobytes to a thread; what the level allocates, once a hop or every frame, shows in each
        long least = long.MaxValue;
        for (int stretch = 0; stretch < 3 && least != 0; stretch++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            run.Frames(240);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
        Assert.True(run.Playing);
    }
}
