/*
 * Covers the apple level in three stages: what a landing means, how taps pass from plank to plank,
 * and how exactly the gates must be stopped. The landing test drops the apple onto a block it
 * builds itself, so only the block's name decides the result. The other two play the real path,
 * one with direct taps and one through BridgeBot.StopGate.
 */
using System.Numerics;
using Brevanto;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.Levels;

public sealed class Level24Tests
{
    /// <summary>
    /// The nullable flag has three outcomes: true wins, false loses, and null means the landing
    /// decides nothing.
    /// </summary>
    [Theory]
    [InlineData("Man", true)]
    [InlineData("EndGround", false)]
    [InlineData("Stone", null)]
    public void What_the_apple_lands_on_decides(string name, bool? wins)
    {
        using var run = new LevelRun(24);
        var level = run.Controller<Level24Manager>();
        // a block in the open sky, the apple dropped onto it
        run.Run(() =>
        {
            var block = new GameObject(name);
            block.Transform.Position = new Vector3(0, 2, 0);
            // Centred at height 2 and half a unit thick, the block has its top at 2.25, so the
            // apple released at 3.5 falls a little over one unit.
            block.AddComponent<BoxCollider2D>().Size = new Vector2(3, 0.5f);
            level._apple!.Transform.Position = new Vector3(0, 3.5f, 0);
        });
        run.Seconds(1.5f);

        // A null flag equals neither true nor false, so the Stone row expects zero wins here and
        // zero losses below.
        Assert.Equal(wins == true ? 1 : 0, run.Logged("Win Level"));
        Assert.Equal(wins == false ? 1 : 0, run.Logged("Fail Level"));
        run.Run(() =>
        {
            // The apple survives only the undecided landing; on the man or the end ground it must
            // be gone.
            Assert.Equal(wins is null, level._apple.IsAlive());
            Assert.Equal(wins == true ? "levels/L_024/boy_eat" : "levels/L_024/boy", level._man!.Sprite!.Name);
            if (wins == false) Assert.Equal(level._loseColor, level._spriteRenderer[0]!.SharedMaterial!.Color);
        });
    }

    [Fact]
    public void Each_tap_stops_the_moving_plank_and_starts_the_next_and_only_the_last_pushes_the_apple()
    {
        using var run = new LevelRun(24);
        var level = run.Controller<Level24Manager>();
        int[] Directions() => run.Run(() => level._item.Select(g => g!.Direction).ToArray());
        float AppleSpeed() => run.Run(() => level._apple!.Velocity.X);

        Assert.Equal([1, 0, 0], Directions());
        run.Tap(new Vector3(0, 3, 0));
        Assert.Equal([0, 1, 0], Directions());
        run.Tap(new Vector3(0, 3, 0));
        Assert.Equal([0, 0, 1], Directions());
        // Two planks are already stopped, yet the apple must still be at rest, since the push
        // belongs to the third tap.
        Assert.Equal(0f, AppleSpeed(), 3);

        run.Tap(new Vector3(0, 3, 0));
        Assert.Equal([0, 0, 0], Directions());
        float pushed = AppleSpeed();
        Assert.True(pushed > 2f, $"the apple was not pushed ({pushed})");

        // taps after the last one change nothing: no second push, no plank moves again
        run.Tap(new Vector3(0, 3, 0));
        Assert.Equal([0, 0, 0], Directions());
        // The small margin absorbs rounding; a second push would raise the speed well beyond it.
        Assert.True(AppleSpeed() <= pushed + 0.01f, "a tap after the last pushed the apple again");
    }

    [Theory]
    [InlineData(0.35f, true)]
    [InlineData(0.6f, false)]
    // a gap left this far open once caught the apple in its notch until the clock ran out
    [InlineData(0.7f, false)]
    [InlineData(1.05f, false)]
    public void A_gap_left_open_by_more_than_the_apple_can_cross_loses_at_once(float offset, bool wins)
    {
        using var run = new LevelRun(24);
        // Only the first gate is off its mark, so the result depends on this one gap.
        BridgeBot.StopGate(run, 0, offset);
        BridgeBot.StopGate(run, 1, 0f);
        BridgeBot.StopGate(run, 2, 0f);

        // Waiting for the end of play catches an apple that gets stuck, which would otherwise show
        // neither a win nor a loss.
        Assert.True(run.Until(() => !run.Playing, 8f), "the apple is stuck on the path");
        Assert.Equal(wins ? 1 : 0, run.Logged("Win Level"));
        Assert.Equal(wins ? 0 : 1, run.Logged("Fail Level"));
    }
}
