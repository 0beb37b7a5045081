/*
 * Drags the wand twice in one run, first to a spot away from the hat and then onto it. The first
 * drop must return the wand home with the rabbit still hidden, which also sets up the second drag,
 * since that starts from home again. The second must end at the brim, change the wand's tip and
 * lead to the win screen.
 */
using Engine.Input;
using Engine.Rendering;

namespace Game.Tests.Levels;

public sealed class Level17Tests
{
    [Fact]
    public void A_wand_dropped_beside_the_hat_goes_home_and_one_brought_to_it_taps_the_brim_and_the_rabbit_rises()
    {
        using var run = new LevelRun(17);
        var wand = run.Find("Wand");
        var home = run.PositionOf("WandHome");
        var tip = run.Run(() => run.Find("Wand/Tip").GetComponent<SpriteRenderer>()!);
        var rabbit = run.Find("Rabbit");

        run.Host.Drag(home, new(-3.5f, 2f, 0), frames: 10);
        run.Seconds(0.5f);
        Assert.True(System.Numerics.Vector3.Distance(home, run.Run(() => wand.Position)) < 1e-4f, "the wand did not go home");
        Assert.False(run.Run(() => rabbit.GameObject.ActiveSelf));

        run.Host.Drag(home, run.PositionOf("HatArea"), frames: 10);
        run.Seconds(0.6f);
        Assert.True(System.Numerics.Vector3.Distance(run.PositionOf("WandTap"), run.Run(() => wand.Position)) < 1e-4f, "the wand did not reach the brim");
        Assert.Equal("levels/L_017/sparkle", run.Run(() => tip.Sprite?.Name));
        Assert.Equal(4, run.Run(() => tip.SortingOrder));
        Assert.True(run.Until(() => run.WinShown, 4f), "the win screen did not open");
        // Full scale is checked only after the win screen opens, when the rabbit's rise must be
        // complete.
        Assert.Equal(System.Numerics.Vector3.One, run.Run(() => rabbit.LocalScale));
    }
}
