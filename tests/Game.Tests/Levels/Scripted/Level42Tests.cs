/*
 * Lights the candles of level 42 by dragging the match with finger events, one wick at a time in
 * several orders or all in one stroke. The finger holds the match at its own position while the
 * flame sits at the tip, so the tip's offset is subtracted from a wick's position to get the
 * finger's target.
 */
using System.Numerics;

namespace Game.Tests.Levels;

public sealed class Level42Tests
{
    [Theory]
    [InlineData(1, 2, 3)]
    [InlineData(3, 1, 2)]
    [InlineData(2, 3, 1)]
    public void Each_candle_the_flame_touches_lights_and_the_third_wins(int first, int second, int third)
    {
        using var run = new LevelRun(42);
        var lit = new HashSet<int>();
        foreach (int candle in new[] { first, second, third })
        {
            Assert.True(run.Playing);
            TouchWick(run, candle);
            lit.Add(candle);
            // Compares all three flames after each touch, so a candle lit too early fails just
            // like one left dark.
            for (int i = 1; i <= 3; i++)
                Assert.Equal(lit.Contains(i), Hands.Active(run, $"Candles/Candle{i}/Flame"));
        }
        Assert.True(run.Until(() => run.WinShown, 4f));
        Assert.False(Hands.Active(run, "Match/Tip/Flame"));
    }

    [Fact]
    public void One_sweep_over_the_wicks_lights_all_three()
    {
        using var run = new LevelRun(42);
        var tip = run.PositionOf("Match/Tip") - run.PositionOf("Match");
        var grip = run.PositionOf("Match");
        run.FingerDown(grip);
        foreach (var p in new[] { run.PositionOf("Wicks/Wick1"), run.PositionOf("Wicks/Wick2"), run.PositionOf("Wicks/Wick3") })
            for (int i = 0; i < 4; i++) run.FingerMove(p - tip);
        run.FingerUp();
        Assert.True(run.Until(() => run.WinShown, 4f));
    }

    // brings the match's flame down onto a wick from above the candles, so it passes no other wick, and lets go
    private static void TouchWick(LevelRun run, int candle)
    {
        var match = run.PositionOf("Match");
        var tip = run.PositionOf("Match/Tip") - match;
        var wick = run.PositionOf($"Wicks/Wick{candle}");
        var above = wick + new Vector3(0, 2.5f, 0) - tip;
        run.FingerDown(match);
        for (int i = 1; i <= 8; i++) run.FingerMove(Vector3.Lerp(match, above, i / 8f));
        // The last step has i / 6f = 1, so the finger ends exactly at wick - tip.
        for (int i = 1; i <= 6; i++) run.FingerMove(Vector3.Lerp(above, wick - tip, i / 6f));
        run.FingerUp();
        run.Seconds(0.1f);
    }
}
