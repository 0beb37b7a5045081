/*
 * Checks the cup game from the first touch, through the shuffle, to the choice of a cup.
 * WatchShuffle starts the shuffle and waits until the level's _tap flag clears, recording cup
 * positions on the way. The swap test analyses those frames, the lifting test needs only the
 * finished shuffle, and the remaining two act while the cups are still moving.
 */
using System.Numerics;
using Brevanto;
using Engine;

namespace Game.Tests.Levels;

public sealed class Level11Tests
{
    /// <summary>Cup positions every frame from the first touch until the cups may be chosen.</summary>
    private static List<Vector3[]> WatchShuffle(LevelRun run, TapCup level)
    {
        var frames = new List<Vector3[]>();
        run.Tap(new Vector3(0, 5, 0));
        Assert.True(run.Until(() =>
        {
            // Positions are sampled before the flag is read, so the list also holds the frame on
            // which the shuffle ends.
            frames.Add(run.Run(() => level._area.Select(a => a!.Transform.Position).ToArray()));
            return !run.Run(() => level._tap);
        }, 15f), "the shuffle never ended");
        return frames;
    }

    [Fact]
    public void Three_swaps_a_second_apart_move_two_different_cups_and_the_ball_ends_under_the_first_cup()
    {
        using var run = new LevelRun(11);
        var level = run.Controller<TapCup>();
        // The swap count must be set before WatchShuffle makes the touch that starts the shuffle.
        run.Run(() => level._swapCup!._swapTime = 3);

        var frames = WatchShuffle(run, level);

        // a swap starts on the frame two resting cups begin to move; the first cup's own descent comes before them
        var starts = new List<int>();
        for (int f = 1; f < frames.Count; f++)
        {
            var moving = Enumerable.Range(0, 3).Where(c => frames[f][c] != frames[f - 1][c]).ToArray();
            // A start needs movement now and none in the frame before. Frame 1 has no earlier pair
            // to compare, so it counts as following a rest.
            bool wasResting = f < 2 || Enumerable.Range(0, 3).All(c => frames[f - 1][c] == frames[f - 2][c]);
            if (moving.Length > 0 && wasResting) starts.Add(f);
            // Two cups move in a swap. A lone mover is accepted only if it is cup 0 and at most
            // one start has been seen, which is its descent.
            if (moving.Length > 0) Assert.True(moving.Length == 2 || (moving.Length == 1 && moving[0] == 0 && starts.Count <= 1), $"frame {f} moves cups {string.Join(",", moving)}");
        }
        // One descent plus three swaps gives four starts.
        Assert.Equal(4, starts.Count);
        // Counting from index 2 leaves out the gap between the descent and the first swap; 60
        // frames are one second, with one frame of slack.
        for (int i = 2; i < starts.Count; i++) Assert.InRange(starts[i] - starts[i - 1], 59, 61);

        run.Run(() =>
        {
            var ball = run.Find("Ball");
            Assert.True(ball.GameObject.ActiveSelf);
            Assert.Equal(level._area[0]!.Transform.Position - new Vector3(0, 1, 0), ball.Position);
        });
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void After_a_wrong_cup_the_right_one_lifts_too_and_shows_the_ball(int chosen, bool revealed)
    {
        using var run = new LevelRun(11);
        var level = run.Controller<TapCup>();
        WatchShuffle(run, level);
        // Heights are taken after the shuffle and before the choice, so the later differences come
        // from lifting alone.
        var rest = run.Run(() => level._area.Select(a => a!.Transform.Position.Y).ToArray());
        run.Tap(run.Run(() => level._area[chosen]!.Transform.Position));
        run.Seconds(0.8f);
        var now = run.Run(() => level._area.Select(a => a!.Transform.Position.Y).ToArray());
        Assert.Equal(rest[chosen] + TapCup.LiftHeight, now[chosen], 2);
        // Both rows expect cup 0 to be lifted: with chosen 1 because it is revealed, with chosen 0
        // because it was picked itself.
        Assert.Equal(revealed ? rest[0] + TapCup.LiftHeight : rest[0] + (chosen == 0 ? TapCup.LiftHeight : 0f), now[0], 2);
        Assert.Equal(rest[2], now[2], 2);   // the third cup stays down
        Assert.True(run.Run(() => run.Find("Ball").GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void A_cup_touched_during_the_shuffle_is_not_chosen()
    {
        using var run = new LevelRun(11);
        var level = run.Controller<TapCup>();
        run.Tap(new Vector3(0, 5, 0));
        run.Seconds(1.6f);
        run.Tap(run.PositionOf("Cups/Cup1"));
        run.Tap(run.PositionOf("Cups/Cup0"));
        Assert.True(run.Playing);
        // An index of -1 means no cup has been selected, so neither tap registered.
        Assert.Equal(-1, run.Run(() => level._selected));
    }

    [Fact]
    public void Leaving_mid_shuffle_stops_the_cups_but_no_other_tween_of_the_game()
    {
        using var run = new LevelRun(11);
        run.Tap(new Vector3(0, 5, 0));
        run.Seconds(1.2f);   // the first swap is under way
        // This tween runs for 5 seconds, far beyond the rest of the test, so it can be inactive at
        // the check only if something killed it.
        var other = run.Run(() => Engine.Tweens.Tweens.Float(0f, 1f, 5f, _ => { }));
        var cup = run.Run(() => run.Controller<TapCup>()._area[1]!.Transform);

        run.Run(() => GameManager.Instance!.DestroyLevelCurrent());
        run.Frames(2);

        Assert.True(run.Run(() => other.IsActive), "a tween outside the level was killed with it");
        Assert.False(run.Run(() => cup.IsAlive()));
    }
}
