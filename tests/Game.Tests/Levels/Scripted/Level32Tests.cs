/*
 * Samples the clock's tilt to check that it shakes during play and, a second after play ends,
 * stays still for 90 frames.
 */
namespace Game.Tests.Levels;

public sealed class Level32Tests
{
    [Fact]
    public void The_clock_stops_shaking_once_the_time_is_up()
    {
        using var run = new LevelRun(32);
        bool shook = false;
        run.Until(() => shook |= Tilt(run) > 1f, 2f);
        Assert.True(shook, "the clock never rang");

        run.Until(() => !run.Playing, 25f);
        // the ring under way finishes; no further one starts
        run.Seconds(1f);
        for (int i = 0; i < 90; i++)
        {
            run.Frames(1);
            Assert.True(Tilt(run) < 0.01f, "the clock still rings after the level ended");
        }
    }

    private static float Tilt(LevelRun run)
    {
        float z = run.Run(() => run.Find("Clock").EulerAngles.Z);
        // Folds both directions into one size: 2 gives 2, and 358 gives 360 - 358 = 2.
        return MathF.Min(z, 360f - z);
    }
}
