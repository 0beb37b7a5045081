/*
 * Checks the level in which one of nine circles is the odd one: a single choice is taken, a touch
 * that misses takes none, and the odd circle looks different. The tests read _targetID from the
 * running level instead of naming a circle, so they hold whichever one it is.
 */
using System.Numerics;
using Brevanto;
using Engine;
using Engine.Input;

namespace Game.Tests.Levels;

public sealed class Level30Tests
{
    [Fact]
    public void Two_taps_in_one_frame_choose_once_and_only_the_odd_circle_stays()
    {
        using var run = new LevelRun(30);
        var level = run.Controller<Level30Manager>();
        // The remainder keeps the neighbour in range: with the odd circle at index 8, the other is
        // 9 % 9 = 0.
        var (odd, other) = run.Run(() => (level._area[level._targetID]!.Transform.Position, level._area[(level._targetID + 1) % 9]!.Transform.Position));

        var pointers = run.Host.Pointers();
        pointers.Down(0, run.Host.WorldToScreen(odd));
        pointers.Down(1, run.Host.WorldToScreen(other));
        // Both fingers are down before this one frame runs, so the level meets them together.
        run.Frames(1);
        pointers.Up(0);
        pointers.Up(1);
        run.Seconds(1f);

        Assert.Equal(1, run.Logged("Win Level") + run.Logged("Fail Level"));
        // Either finger may be the one that counts; the logged outcome only has to match the
        // circle the level recorded.
        bool won = run.Run(() => level._selected == level._targetID);
        Assert.Equal(won ? 1 : 0, run.Logged("Win Level"));
        var shown = run.Run(() => level._area.Select(a => a!.GameObject.ActiveSelf).ToArray());
        Assert.Equal(Enumerable.Range(0, 9).Select(i => i == run.Run(() => level._targetID)), shown);
    }

    [Fact]
    public void A_touch_between_the_circles_chooses_nothing()
    {
        using var run = new LevelRun(30);
        var between = (run.PositionOf("Circles/Circle1") + run.PositionOf("Circles/Circle2")) / 2;
        run.Tap(between);
        run.Seconds(0.5f);
        Assert.True(run.Playing);
        Assert.Equal(-1, run.Run(() => run.Controller<Level30Manager>()._selected));
    }

    [Fact]
    public void The_odd_circle_is_drawn_lighter_than_the_rest()
    {
        using var run = new LevelRun(30);
        var level = run.Controller<Level30Manager>();
        // drawn over a white plate, so its opacity lifts it towards white
        var alphas = run.Run(() => level._area.Select(a => LevelBots.Drawn(a!.GetComponent<Engine.Rendering.SpriteRenderer>()!).A).ToArray());
        Assert.Equal(8, alphas.Count(a => a == 1f));
        Assert.InRange(alphas[run.Run(() => level._targetID)], 0.85f, 0.95f);
    }
}
