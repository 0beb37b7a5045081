/*
 * Plays the game through its buttons and checks which screen, level, mode and events follow. Each
 * test starts its own GameRun at the home screen, taps object paths, moves the clock by fixed
 * waits and then reads the game's state. Two modes run through the cases: the challenge run, which
 * counts positions up from zero, and a level chosen from the list. The waits are chosen to fall
 * just before or just after a timed change, so altering a delay in the game means altering them
 * here too.
 */
using Brevanto;
using Engine;
using Engine.UI;

namespace Game.Tests.Screens;

/// <summary>The challenge run and chosen levels, walked through the screens' buttons.</summary>
public class RunFlowTests
{
    private const string Play = "UI/Home/Content/BtnPlay";
    private const string Skip = "UI/GamePlay/Content/TopBar/BtnSkip";
    private const string Next = "UI/Win/Card/BtnNext";
    private const string PlayAgain = "UI/Win/Card/BtnPlayAgain";
    private const string KeepGoing = "UI/Lose/Card/BtnKeepGoing";
    private const string NoThank = "UI/Lose/Card/BtnNoThank";
    private const string LevelLabel = "UI/GamePlay/Content/TopBar/Clock/Level";

    /// <summary>
    /// Asks the screen itself whether it is open, whereas Shown looks at one object's active state
    /// and the fading of the groups above it.
    /// </summary>
    private static bool Visible(GameRun run, Func<UIManager, BaseUI?> screen) => run.Run(() => screen(UIManager.Instance!)!.IsVisible());

    [Fact]
    public void The_challenge_run_goes_from_play_through_every_win_and_next_and_ends_on_the_home_screen()
    {
        using var run = new GameRun(levels: 3).ToHome();
        // Stopped first, so that hearing the click after the tap proves the tap started it.
        run.Silence("Click");
        run.Tap(Play);
        Assert.True(run.Playing("Click"));
        Assert.False(Visible(run, u => u.homePanel));

        for (int position = 0; position < 3; position++)
        {
            run.Host.Seconds(0.3f);
            Assert.True(Visible(run, u => u.inGamePanel));
            Assert.True(run.Shown(LevelLabel));
            // The label and the event count from one while levelIndex counts from zero: position 0
            // is "Level 1".
            Assert.Equal($"Level {position + 1}", run.Text(LevelLabel));
            Assert.Equal(position, run.Run(() => run.Level!.levelIndex));
            Assert.Contains($"Challage_Level level={position + 1}", run.Events.Lines);

            // the window's capture stands here as a file of a size of its own; a later win without one keeps it
            var screenshot = Path.Combine(run.DataFolder, "screenshot.png");
            if (position == 0) File.WriteAllBytes(screenshot, new Engine.Capture.CapturedImage(3, 5, new byte[3 * 5 * 4]).EncodePng());
            else File.Delete(screenshot);

            run.Finish(win: true);
            run.Host.Seconds(1.5f);
            Assert.False(Visible(run, u => u.winPanel)); // 0.5 + 0.3 + 0.8 s after the win
            // Brings the total to 1.7 s, just past the 1.6 s that the win sequence takes.
            run.Host.Seconds(0.2f);
            Assert.True(Visible(run, u => u.winPanel));
            Assert.False(Visible(run, u => u.inGamePanel));
            Assert.True(run.Shown(Next));
            Assert.False(run.Shown(PlayAgain));
            var shown = run.Run(() => run.Ui.winPanel!.imgCapture!.Texture);
            Assert.Equal((3, 5), (shown!.Width, shown.Height));

            run.Silence("Click");
            run.Tap(Next);
            Assert.True(run.Playing("Click"));
            Assert.False(Visible(run, u => u.winPanel));
        }

        // past the last position the run is over
        run.Host.Seconds(0.5f);
        Assert.True(Visible(run, u => u.homePanel));
        Assert.Null(run.Level);
    }

    [Fact]
    public void Play_always_starts_the_run_at_position_zero_whatever_position_was_saved()
    {
        using var run = new GameRun().ToHome();
        // A saved position other than zero, so that the zero read after the tap can only come from
        // a reset.
        run.Run(() => run.Game.CurrentLevel = 3);
        run.Tap(Play);
        Assert.Equal(0, run.Run(() => run.Game.CurrentLevel));
        Assert.Equal(0, run.Run(() => run.Level!.levelIndex));
        Assert.True(run.Run(() => run.Game.isChallenge));
    }

    [Fact]
    public void A_chosen_level_from_the_list_hides_level_and_skip_and_its_win_offers_play_again()
    {
        using var run = new GameRun().ToHome();
        run.Tap("UI/Home/Content/BtnListGame");
        run.Host.Seconds(0.3f);
        run.Tap("UI/ListGame/Content/Scroll/Grid/Level1");
        run.Host.Seconds(0.3f);
        Assert.False(run.Run(() => run.Game.isChallenge));
        Assert.False(run.Shown(LevelLabel));
        Assert.Contains("Choose_Level level=1", run.Events.Lines);
        // Well past the two seconds after which a challenge level shows Skip, so its absence here
        // is not a matter of timing.
        run.Host.Seconds(3f);
        Assert.False(run.Shown(Skip));

        run.Finish(win: true);
        run.Host.Seconds(1.7f);
        Assert.True(run.Shown(PlayAgain));
        Assert.False(run.Shown(Next));
        run.Tap(PlayAgain);
        Assert.True(Visible(run, u => u.inGamePanel));
        Assert.Contains("Choose_Level level=1", run.Events.Lines.Skip(1));
        // One event from picking the level and one from playing it again.
        Assert.Equal(2, run.Events.Count("Choose_Level level=1"));
    }

    [Fact]
    public void Skip_shows_two_seconds_into_each_challenge_level_and_wins_it_through_a_rewarded_advertisement()
    {
        using var run = new GameRun().ToHome();
        run.Tap(Play);
        run.Host.Seconds(1.9f);
        Assert.False(run.Shown(Skip));
        run.Host.Seconds(0.2f);
        Assert.True(run.Shown(Skip));

        run.Tap(Skip);
        // The level is already finished right after the tap; the waits below only follow the win
        // sequence to its screen.
        Assert.Equal(LevelState.Finished, run.Run(() => run.Level!.levelState));
        run.Host.Seconds(0.6f);
        Assert.False(run.Shown(Skip)); // the HUD closes with the win sequence
        run.Host.Seconds(1.1f);
        Assert.True(Visible(run, u => u.winPanel));

        // the next level's HUD waits its own two seconds
        run.Tap(Next);
        Assert.False(run.Shown(Skip));
        run.Host.Seconds(2.1f);
        Assert.True(run.Shown(Skip));
    }

    [Fact]
    public void A_skip_wait_left_from_a_challenge_level_never_shows_skip_on_a_chosen_level()
    {
        using var run = new GameRun().ToHome();
        run.Tap(Play);
        // Leaves with about 1.5 s of the skip wait still to go; the waits after choosing the level
        // run well past that moment.
        run.Host.Seconds(0.5f);
        run.Tap("UI/GamePlay/Content/TopBar/BtnList");
        run.Host.Seconds(0.3f);
        run.Tap("UI/ListGame/Content/Scroll/Grid/Level1");
        run.Host.Seconds(3f);
        Assert.False(run.Shown(Skip));
    }

    [Fact]
    public void Continue_on_a_chosen_level_reloads_it_as_chosen_and_sends_the_challenge_event()
    {
        using var run = new GameRun().ToHome();
        run.Tap("UI/Home/Content/BtnListGame");
        run.Host.Seconds(0.3f);
        run.Tap("UI/ListGame/Content/Scroll/Grid/Level3");
        // The third entry of the list has index 2.
        Assert.Equal(2, run.Run(() => run.Game.CurrentLevel));

        // the time runs out: the HUD shows zero, the lose screen follows
        var level = run.Level!;
        // The level is left to run out by itself instead of through Finish, with a tenth of a
        // second to spare.
        run.Host.Seconds(run.Run(() => level.limitTime) + 0.1f);
        Assert.Equal("00:00", run.Text("UI/GamePlay/Content/TopBar/Clock/Time"));
        run.Host.Seconds(0.5f);
        Assert.True(Visible(run, u => u.losePanel));
        Assert.False(Visible(run, u => u.inGamePanel));

        // The continue button grows in after the screen opens, and Tap would throw if it could not
        // be hit yet.
        run.Host.Seconds(1f);
        run.Tap(KeepGoing);
        Assert.False(Visible(run, u => u.losePanel));
        run.Host.Frames(1);
        var again = run.Level!;
        // A different object proves that the level was built anew and not merely resumed.
        Assert.NotSame(level, again);
        Assert.False(run.Run(() => run.Game.isChallenge));
        Assert.Equal(LevelState.Playing, run.Run(() => again.levelState));
        Assert.Equal(2, run.Run(() => again.levelIndex));
        // The event does not follow the mode: isChallenge is still false, yet the challenge event
        // is sent, with index 2 written as level 3.
        Assert.Equal("Challage_Level level=3", run.Events.Lines.Last());
    }

    [Fact]
    public void Declining_a_chosen_level_returns_to_the_list()
    {
        using var run = new GameRun().ToHome();
        run.Tap("UI/Home/Content/BtnListGame");
        run.Host.Seconds(0.3f);
        run.Tap("UI/ListGame/Content/Scroll/Grid/Level1");
        run.Finish(win: false);
        // The lose screen opens after 0.5 s and the decline button shows between 2.4 and 2.6 s
        // later, so it is still hidden here.
        run.Host.Seconds(0.5f + 2.4f);
        Assert.False(run.Shown(NoThank));
        run.Host.Seconds(0.2f);
        run.Silence("Click");
        run.Tap(NoThank);
        Assert.True(run.Playing("Click"));
        Assert.True(Visible(run, u => u.listGamePanel));
        Assert.False(Visible(run, u => u.losePanel));
        run.Host.Frames(1);
        Assert.Null(run.Level);
    }

    [Fact]
    public void Declining_in_the_challenge_run_restarts_it_at_position_zero_and_sends_level_one()
    {
        using var run = new GameRun().ToHome();
        run.Tap(Play);
        // Winning once first moves the run to position 1; without that, a restart at zero could
        // not be told from staying put.
        run.Finish(win: true);
        run.Host.Seconds(1.7f);
        run.Tap(Next);
        Assert.Equal(1, run.Run(() => run.Game.CurrentLevel));

        run.Finish(win: false);
        run.Host.Seconds(3.1f);
        // Starting the run has already sent this event, so only the increase by one shows that the
        // restart sent it again.
        int before = run.Events.Count("Challage_Level level=1");
        run.Tap(NoThank);
        run.Host.Frames(1);
        Assert.Equal(0, run.Run(() => run.Game.CurrentLevel));
        Assert.Equal(0, run.Run(() => run.Level!.levelIndex));
        Assert.True(run.Run(() => run.Game.isChallenge));
        Assert.Equal("Level 1", run.Text(LevelLabel));
        Assert.Equal(before + 1, run.Events.Count("Challage_Level level=1"));
    }

    [Theory]
    [InlineData(0.5f)]   // while the character still grows in
    [InlineData(0.9f)]   // while continue grows in
    [InlineData(2.4f)]   // during the decline wait
    public void A_lose_screen_closed_before_its_decline_shows_never_shows_it_later(float closeAfter)
    {
        using var run = new GameRun().ToHome();
        run.Tap(Play);
        run.Finish(win: false);
        run.Host.Seconds(0.5f);
        Assert.True(Visible(run, u => u.losePanel));
        run.Host.Seconds(closeAfter);
        run.Run(() => run.Ui.losePanel!.Close());
        run.Host.Seconds(3f);
        // ActiveSelf is read instead of Shown, because a closed screen would hide the button
        // either way; this tells whether a leftover wait switched it on.
        Assert.False(run.At(NoThank).ActiveSelf);
        // Closing must also leave the continue button at scale zero, even when it had begun to
        // grow, so that the next entrance starts from nothing.
        Assert.Equal(0f, run.Run(() => run.At(KeepGoing).Transform.LocalScale.X));

        // opened again, the entrance plays in full
        run.Run(() => run.Ui.losePanel!.SetInfo());
        // The button is still hidden at 2.4 s and there at 2.6 s, the same wait as on a first
        // opening, so nothing carried over from the closed one shortens it.
        run.Host.Seconds(2.4f);
        Assert.False(run.At(NoThank).ActiveSelf);
        run.Host.Seconds(0.2f);
        Assert.True(run.Shown(NoThank));
        Assert.Equal(1f, run.Run(() => run.At(KeepGoing).Transform.LocalScale.X), 3);
    }
}
