/*
 * Follows the ball from a held pin to the basket by dragging the pin twice. A short pull must
 * leave the ball where it was, and a long one must release it. The ball's path is recorded while
 * waiting so that a failure can show where it got stuck.
 */
using System.Numerics;
using Engine;
using Engine.Input;

namespace Game.Tests.Levels;

public sealed class Level12Tests
{
    [Fact]
    public void The_pulled_pin_drops_the_ball_down_both_ramps_into_the_basket()
    {
        using var run = new LevelRun(12);
        var ball = run.Find("Ball");
        var start = run.PositionOf("Ball");

        // a pull that stays in the eyelets changes nothing
        run.Host.Drag(run.PositionOf("Pin"), run.PositionOf("Pin") + new Vector3(0.6f, 0, 0), frames: 8);
        // The second of waiting gives a wrongly released ball time to fall before its position is
        // compared.
        run.Seconds(1f);
        Assert.Equal(start, run.PositionOf("Ball"));

        run.Host.Drag(run.PositionOf("Pin"), run.PositionOf("Pin") + new Vector3(2.5f, 0.8f, 0), frames: 12);
        var path = new List<Vector3>();
        bool caught = run.Until(() =>
        {
            path.Add(run.Run(() => ball.Position));
            return run.Run(() => run.Find("Caught").GameObject.ActiveSelf);
        }, 10f);
        // Every fifteenth sample is printed, which keeps the message short yet still shows the
        // route.
        Assert.True(caught, "the ball never reached the basket: " + string.Join(" ", path.Where((_, i) => i % 15 == 0).Select(p => $"({p.X:F1},{p.Y:F1})")));
        Assert.True(run.Until(() => run.WinShown, 4f), "the win screen did not open");
        var inside = run.PositionOf("Basket/Inside");
        var rest = run.PositionOf("Ball");
        // The ball must also come to rest near the basket's inside, not merely have triggered the
        // caught picture.
        Assert.InRange(rest.X, inside.X - 1.1f, inside.X + 1.1f);
        Assert.InRange(rest.Y, inside.Y - 0.5f, inside.Y + 0.5f);
    }
}
