/*
 * Plays through the screens of a running game and presses the back key on each, checking which
 * panel is then visible and whether a level is still loaded. The Back helper reports whether the
 * key did anything and lets game time pass before the next check.
 */
using Brevanto;

namespace Game.Tests.Screens;

public class BackKeyTests
{
    private static bool Back(GameRun run)
    {
        bool acted = run.Run(ScreenBack.Press);
        // The wait comes after the result is taken, so callers look at panels that have had time
        // to change.
        run.Host.Seconds(0.3f);
        return acted;
    }

    [Fact]
    public void The_back_key_closes_settings_first_then_leaves_the_list_the_level_and_the_win_screen_and_stays_home()
    {
        using var run = new GameRun().ToHome();
        Assert.False(Back(run));
        Assert.True(run.Run(() => run.Ui.homePanel!.IsVisible()));

        run.Tap("UI/Home/Content/BtnListGame");
        run.Host.Seconds(0.3f);
        Assert.True(Back(run));
        Assert.True(run.Run(() => run.Ui.homePanel!.IsVisible()));

        run.Tap("UI/Home/Content/BtnPlay");
        run.Host.Seconds(0.3f);
        run.Tap("UI/GamePlay/Content/TopBar/BtnSetting");
        run.Host.Seconds(0.3f);
        Assert.True(Back(run));
        Assert.False(run.Run(() => run.Ui.settingPanel!.IsVisible()));
        // One press closes one layer only; the next press leaves the level.
        Assert.NotNull(run.Level); // settings closed, the level plays on

        Assert.True(Back(run));
        Assert.Null(run.Level);
        Assert.True(run.Run(() => run.Ui.homePanel!.IsVisible()));

        run.Tap("UI/Home/Content/BtnPlay");
        run.Finish(win: true);
        run.Host.Seconds(1.7f);
        Assert.True(Back(run));
        Assert.True(run.Run(() => run.Ui.homePanel!.IsVisible()));
        Assert.Null(run.Level);
    }

    [Fact]
    public void On_the_lose_screen_the_back_key_declines_only_once_declining_is_offered()
    {
        using var run = new GameRun().ToHome();
        run.Tap("UI/Home/Content/BtnPlay");
        run.Finish(win: false);
        run.Host.Seconds(1f);
        Assert.False(Back(run));
        Assert.True(run.Run(() => run.Ui.losePanel!.IsVisible()));
        // With the wait inside Back, about 3.3 seconds have now passed since the loss.
        run.Host.Seconds(2f);
        Assert.True(Back(run));
        Assert.False(run.Run(() => run.Ui.losePanel!.IsVisible()));
        // Declining keeps a level loaded, still at index 0.
        Assert.Equal(0, run.Run(() => run.Level!.levelIndex));
    }
}
