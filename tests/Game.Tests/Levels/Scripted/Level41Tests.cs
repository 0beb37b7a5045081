/*
 * Plays level 41 in its required order: the seed dropped in the pot brings out the can, and the
 * can brought to the pot grows the flower and wins.
 */
using System.Numerics;

namespace Game.Tests.Levels;

public sealed class Level41Tests
{
    [Fact]
    public void Seed_first_then_water_and_the_flower_grows()
    {
        using var run = new LevelRun(41);
        Assert.False(Hands.Active(run, "Can"));
        Hands.DragBy(run, "Seed", new Vector3(2f, 2f, 0));
        run.Seconds(0.4f);
        Hands.AssertOn(run, "Seed", "SeedHome");

        Hands.Drag(run, "Seed", "PotMouth");
        run.Seconds(0.7f);
        Assert.False(Hands.Active(run, "Seed"));
        Assert.True(Hands.Active(run, "Can"));
        Assert.False(Hands.Active(run, "FlowerRoot"));

        Hands.Drag(run, "Can", "PotMouth");
        run.Seconds(1.2f);
        Assert.True(Hands.Active(run, "FlowerRoot"));
        Assert.True(run.Until(() => run.WinShown, 4f));
        // An exact count, so a win logged twice fails as well.
        Assert.Equal(1, run.Logged("Win Level"));
    }
}
