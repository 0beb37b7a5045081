/*
 * Feeds the level numbers of one bot table to three theories, so adding a bot adds a win, a miss
 * and a time-out case for its level. Each case opens a whole game session, acts or waits until the
 * result screen shows, then counts log lines and analytics events.
 */
using Brevanto;

namespace Game.Tests.Levels.Timing;

/// <summary>Every timing level played through the game manager by a bot: a win, a wrong move, a wait.</summary>
[Collection(LevelSession.Collection)]
public sealed class TimingLevelTests
{
    /// <summary>
    /// Keyed by level number; ToDictionary throws if a level is listed twice, which would fail the
    /// whole class.
    /// </summary>
    private static readonly Dictionary<int, LevelBot> Bots = new LevelBot[]
    {
        LevelBot.Bar(1, "Bar/Marker", "Bar/Zone"),
        LevelBot.Bar(4, "Bar/Marker", "Bar/Zone"),
        LevelBot.Bar(9, "Rail/Trolley", "Rail/Zone"),
        LevelBot.Bar(14, "Aim/Crosshair", "Aim/Zone"),
        LevelBot.Bar(37, "Claw", "Rail/Zone"),
    }.ToDictionary(b => b.Number);

    public static TheoryData<int> Levels => new(Bots.Keys);

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_player_who_taps_at_the_right_moment_wins_once(int number)
    {
        using var s = LevelSession.Play(number);
        Bots[number].Win(s);

        Assert.True(s.Until(() => s.WinShown, 10f), "the win screen never opened");
        // Another tap and a further second give a second result the chance to appear before the
        // lines are counted.
        s.Tap();
        s.Host.Seconds(1);
        Assert.Equal((1, 0), (s.Logged("Win Level"), s.Logged("Fail Level")));
        Assert.False(s.LoseShown);
        Assert.Empty(s.Failures);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_tap_at_the_wrong_moment_loses_once_and_reports_the_level(int number)
    {
        using var s = LevelSession.Play(number);
        Bots[number].Miss(s);

        Assert.True(s.Until(() => s.LoseShown, 10f), "the lose screen never opened");
        s.Tap();
        s.Host.Seconds(1);
        AssertLostOnce(s, number);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Waiting_out_the_time_limit_loses_once(int number)
    {
        using var s = LevelSession.Play(number);
        float limit = s.Level.limitTime;

        // The half second of margin also has to cover the 0.3 s that the session played while
        // opening.
        s.Host.Seconds(limit - 0.5f);
        Assert.Equal(LevelState.Playing, s.Level.levelState);
        // Allows the half second left, the level's own delay before the lose screen, and 1 s to
        // spare.
        Assert.True(s.Until(() => s.LoseShown, 0.5f + s.Level.timeShowLose + 1f), "the lose screen never opened");
        AssertLostOnce(s, number);
    }

    private static void AssertLostOnce(LevelSession s, int number)
    {
        Assert.Equal((0, 1), (s.Logged("Win Level"), s.Logged("Fail Level")));
        Assert.False(s.WinShown);
        // Comparing the whole list rules out a second fail event as well as wrong parameters.
        Assert.Equal([$"fail_level level={number} play_time=0"], s.Failures);
    }
}
