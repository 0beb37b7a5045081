/*
 * Plays the egg-dropping level and checks both sides of its landing tolerance. TapAt holds the
 * first egg at a chosen distance from its mark and taps; the tests then let game time pass and
 * read the level's state back. That state is read and changed inside run.Run, while taps and waits
 * happen between those calls.
 */
using System.Numerics;
using Brevanto;
using Engine;

namespace Game.Tests.Levels;

public sealed class Level2Tests
{
    /// <summary>Holds the first egg still at a distance from its nest's mark and taps.</summary>
    private static (Level2Manager level, Transform egg, Transform mark) TapAt(LevelRun run, float distance, float offset = 0.5f)
    {
        var level = run.Controller<Level2Manager>();
        var (egg, mark) = run.Run(() =>
        {
            level._offset = offset;
            var e = level._item[0]!;
            var m = level._target[0]!;
            // Direction 0 stops the sideways movement, so the distance set below is still the
            // distance when the tap is judged.
            e.GetComponent<MovingHorizontal>()!.SetDirection(0);
            e.Position = e.Position with { X = m.Position.X + distance };
            return (e, m);
        });
        run.Tap(Vector3.Zero);
        return (level, egg, mark);
    }

    [Fact]
    public void An_egg_exactly_the_tolerance_away_lands_in_the_nest_and_the_next_round_begins()
    {
        using var run = new LevelRun(2);
        // 0.5 equals the offset TapAt sets, so this is the inclusive edge of the tolerance; the
        // miss below uses 0.51.
        var (level, egg, mark) = TapAt(run, 0.5f);
        Assert.Equal(run.Run(() => mark.Position.X), run.Run(() => egg.Position.X));
        Assert.False(run.Run(() => mark.GameObject.ActiveSelf));

        run.Seconds(0.6f);
        run.Run(() =>
        {
            Assert.Equal(1, level._currentTarget);
            Assert.True(level._item[1]!.GameObject.ActiveSelf && level._target[1]!.GameObject.ActiveSelf);
            Assert.False(level._tap);
        });
        Assert.True(run.Playing);
    }

    [Fact]
    public void A_miss_still_drops_the_egg_for_half_a_second_before_the_level_fails_and_taps_meanwhile_do_nothing()
    {
        using var run = new LevelRun(2);
        float carried = run.Run(() => run.Controller<Level2Manager>()._item[0]!.Position.Y);
        var (_, egg, mark) = TapAt(run, 0.51f);
        float landing = run.Run(() => egg.GetChild(0).Position.Y) ;

        run.Seconds(0.25f);
        run.Tap(Vector3.Zero);
        Assert.True(run.Playing);
        float y = run.Run(() => egg.Position.Y);
        // The margin of 0.1 at both ends proves the egg is in mid-fall here, neither still carried
        // nor already landed.
        Assert.InRange(y, landing + 0.1f, carried - 0.1f);
        Assert.True(run.Run(() => mark.GameObject.ActiveSelf));

        run.Seconds(0.3f);
        Assert.False(run.Playing);
        Assert.Equal(1, run.Logged("Fail Level"));
        // one drop only: the tap during the fall did not send the egg on past its spot
        Assert.Equal(carried - 6.05f, run.Run(() => egg.Position.Y), 3);
    }
}
