using Brevanto;
using Engine;

namespace Game.Tests.Levels;

/// <summary>
/// Each level played through the game manager by a bot that wins it, by one that makes a wrong
/// move, and by one that waits out the clock. Every run ends once and opens the matching screen;
/// a loss records one "fail_level" with the level's number.
/// </summary>
public sealed class LevelBotTests
{
    /// <summary>Every level the game's catalogue lists; a level added there is played here too.</summary>
    public static TheoryData<int> Levels
    {
        get
        {
            var numbers = LevelCatalogue.LevelNumbers(AppPaths.FindContentRoot())
                ?? throw new InvalidOperationException("content/catalogue.yaml could not be read");
            var data = new TheoryData<int>();
            foreach (var n in numbers) data.Add(n);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_bot_reading_the_scene_wins_and_the_win_screen_opens(int level)
    {
        using var run = new LevelRun(level);
        LevelBots.For(level).Win(run);
        AssertWon(run);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_bot_pressing_only_keys_wins(int level)
    {
        using var run = new KeyboardLevelRun(level);
        LevelBots.For(level).Win(run);
        AssertWon(run.Inner);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_wrong_move_loses_and_the_lose_screen_opens(int level)
    {
        using var run = new LevelRun(level);
        LevelBots.For(level).WrongMove(run);
        AssertLost(run);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Waiting_out_the_time_limit_loses(int level)
    {
        using var run = new LevelRun(level);
        var bot = LevelBots.For(level);
        bot.Begin(run);
        float limit = run.Run(() => run.Level.limitTime);
        bot.Stall(run, limit - 1f);
        if (bot.ClockCanRunOut) Assert.True(run.Playing, "the level ended before its time limit");
        else Assert.False(run.Playing, "waiting did not lose before the time limit");
        AssertLost(run);
    }

    private static void AssertWon(LevelRun run)
    {
        Assert.True(run.Until(() => run.WinShown, 4f), "the win screen did not open");
        run.Seconds(2f);
        Assert.Equal(1, run.Logged("Win Level"));
        Assert.Equal(0, run.Logged("Fail Level"));
        Assert.Equal(0, run.FailEvents);
        Assert.False(run.LoseShown);
    }

    private static void AssertLost(LevelRun run)
    {
        Assert.True(run.Until(() => run.LoseShown, 4f), "the lose screen did not open");
        run.Seconds(2f);
        Assert.Equal(1, run.Logged("Fail Level"));
        Assert.Equal(0, run.Logged("Win Level"));
        Assert.Equal(1, run.FailEventsForThisLevel);
        Assert.Equal(1, run.FailEvents);
        Assert.False(run.WinShown);
    }
}
