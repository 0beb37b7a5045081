/*
 * Plays the bomb level through a LevelRun that each test creates for itself and disposes at its
 * end. Level objects are read and changed inside run.Run, while taps and waits happen between
 * those calls. The first test places the cutters by hand to probe the tolerances, the second lets
 * the level's bot win, and the third compares the bomb's clock with the level's remaining time.
 */
using Brevanto;
using Engine;
using System.Numerics;

namespace Game.Tests.Levels;

public sealed class Level10Tests
{
    [Fact]
    public void Each_wire_has_its_own_tolerance_and_a_miss_sets_the_bomb_off_at_once()
    {
        using var run = new LevelRun(10);
        var level = run.Controller<Level10Manager>();
        // Unequal tolerances let one distance prove both outcomes: 0.2 is within 0.3 for wire 0
        // but beyond 0.1 for wire 1.
        run.Run(() => level._offset = [0.3f, 0.1f, 0.1f]);

        void CutAt(int round, float distance)
        {
            run.Run(() =>
            {
                var cutter = level._item[round]!;
                // The cutter has to stand still first, or its movement would carry it off the
                // chosen distance before the tap is handled.
                cutter.GetComponent<MovingHorizontal>()!.SetDirection(0);
                cutter.Position = cutter.Position with { X = level._target[round]!.Position.X + distance };
            });
            run.Tap(Vector3.Zero);
        }

        CutAt(0, 0.2f);
        run.Run(() =>
        {
            Assert.False(level._normal[0]!.ActiveSelf);
            Assert.True(level._cut[0]!.ActiveSelf);
            Assert.False(level._item[0]!.GameObject.ActiveSelf);
            Assert.True(level._item[1]!.GameObject.ActiveSelf);
        });
        Assert.True(run.Playing);

        CutAt(1, 0.2f);
        Assert.False(run.Playing);
        Assert.Equal(1, run.Logged("Fail Level"));
        run.Run(() =>
        {
            Assert.True(level._normal[1]!.ActiveSelf);
            // the ending plays in the frame of the miss: the bomb gives way to the blast, the wall darkens
            Assert.True(level.loseEnding!.ActiveSelf);
            Assert.False(run.Find("Bomb").GameObject.ActiveSelf);
            Assert.True(run.Find("Explosion").GameObject.ActiveSelf);
            Assert.Equal(LoseTint.Default, run.Find("Background").GetComponent<Engine.Rendering.SpriteRenderer>()!.SharedMaterial!.Color);
            Assert.False(level.winEnding!.ActiveSelf);
        });
    }

    [Fact]
    public void Three_cut_wires_show_the_safe_display()
    {
        using var run = new LevelRun(10);
        LevelBots.For(10).Win(run);
        run.Run(() =>
        {
            var level = run.Controller<Level10Manager>();
            Assert.True(level.winEnding!.ActiveSelf);
            Assert.All(level._cut, c => Assert.True(c!.ActiveSelf));
            Assert.True(run.Find("Bomb").GameObject.ActiveSelf);
        });
    }

    [Fact]
    public void The_bombs_clock_counts_down_the_levels_own_time()
    {
        using var run = new LevelRun(10);
        string Digits() => run.Run(() => run.Find("Bomb/Timer/Digits").GameObject.GetComponent<Engine.Rendering.TextRenderer>()!.Text);
        run.Seconds(0.1f);
        var first = Digits();
        Assert.Equal(UIGamePlay.FormatTime(run.Run(() => run.Level.currentTime)), first);
        // The wait is long enough for the text to change, so a label frozen at its first value
        // fails the last assertion.
        run.Seconds(3.2f);
        Assert.Equal(UIGamePlay.FormatTime(run.Run(() => run.Level.currentTime)), Digits());
        Assert.NotEqual(first, Digits());
    }
}
