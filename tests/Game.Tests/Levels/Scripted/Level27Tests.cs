/*
 * Drags the umbrella of level 27 to two places: over the man it stops the rain and wins, beside
 * him it returns to its stand and play goes on.
 */
using System.Numerics;

namespace Game.Tests.Levels;

public sealed class Level27Tests
{
    [Fact]
    public void The_umbrella_over_his_head_keeps_the_rain_off_and_wins()
    {
        using var run = new LevelRun(27);
        Assert.True(Hands.Active(run, "RainOnMan"));
        Hands.Drag(run, "Umbrella", "OverHead");
        run.Seconds(0.5f);
        Assert.False(Hands.Active(run, "RainOnMan"));
        Assert.True(Hands.Active(run, "Man/Happy"));
        Hands.AssertOn(run, "Umbrella", "UmbrellaSpot");
        Assert.True(run.Until(() => run.WinShown, 4f));
    }

    [Fact]
    public void An_umbrella_dropped_beside_him_goes_back_to_its_stand()
    {
        using var run = new LevelRun(27);
        // The return is measured against the separate UmbrellaHome marker, not against where the
        // umbrella happened to start.
        var home = run.PositionOf("UmbrellaHome");
        Hands.DragBy(run, "Umbrella", new Vector3(4.5f, 4.5f, 0));
        run.Seconds(0.6f);
        Hands.AssertAt(run, "Umbrella", home);
        Assert.True(Hands.Active(run, "RainOnMan"));
        Assert.True(run.Playing);
    }
}
