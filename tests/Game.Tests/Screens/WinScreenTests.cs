/*
 * Plays a level to its win in a full game run and checks what the win screen's save and home
 * buttons do to the gallery album, the saved badge and the session. Win supplies the screenshot
 * and opens the panel, and SaveAndWait then taps save and blocks until the gallery has finished.
 * Pictures are told apart by their pixel width alone.
 */
using Brevanto;
using Engine.Capture;
using Engine.Gallery;

namespace Game.Tests.Screens;

public class WinScreenTests
{
    private const string Save = "UI/Win/Card/BtnSave";
    private const string Badge = "UI/Win/Card/Picture/Saved";

    /// <summary>
    /// A level must be running. The width marks the picture, so a test can tell which win a file in
    /// the album came from; the height is a fixed 4.
    /// </summary>
    private static void Win(GameRun run, int width)
    {
        File.WriteAllBytes(Path.Combine(run.DataFolder, "screenshot.png"), new CapturedImage(width, 4, Enumerable.Repeat((byte)200, width * 4 * 4).ToArray()).EncodePng());
        run.Finish(win: true);
        Assert.True(run.Host.RunUntil(() => run.Ui.winPanel!.IsVisible(), 2f));
        run.Host.Seconds(0.3f);
    }

    private static float BadgeScale(GameRun run) => run.Run(() => run.At(Badge).Transform.LocalScale.X);

    /// <summary>Taps save and waits for the gallery's worker to write the picture and its callback to run.</summary>
    private static void SaveAndWait(GameRun run, int saves)
    {
        var gallery = run.Run(() => run.World.Module<Gallery>());
        run.Tap(Save);
        // The worker runs in real time, so simulated seconds wouldn't wait for it. The count is
        // cumulative over the run: the second save of a test passes 2, not 1.
        Assert.True(run.Host.RunUntilWallClock(() => gallery.FinishedSaves == saves));
    }

    [Fact]
    public void Saving_writes_the_screenshot_into_the_album_once_per_win_pops_the_badge_and_never_overwrites_an_earlier_one()
    {
        using var run = new GameRun().ToHome();
        run.Tap("UI/Home/Content/BtnPlay");
        Win(run, width: 6);
        var album = Path.Combine(run.PicturesFolder, UIWin.GalleryAlbum);
        Assert.Equal(0f, BadgeScale(run));

        SaveAndWait(run, saves: 1);
        Assert.Equal(6, CapturedImage.DecodePng(File.ReadAllBytes(Path.Combine(album, "screenshot.png"))).Width);
        run.Host.Seconds(0.6f);
        Assert.False(run.At(Save).ActiveSelf);
        // 0.6 + 1.1 = 1.7 s after the save the badge has finished its pop; the button was already
        // gone at 0.6 s.
        run.Host.Seconds(1.1f);
        Assert.Equal(1f, BadgeScale(run), 3);

        // the next win offers saving again, and its picture goes beside the first
        run.Tap("UI/Win/Card/BtnNext");
        Win(run, width: 9);
        Assert.True(run.Shown(Save));
        Assert.Equal(0f, BadgeScale(run));
        SaveAndWait(run, saves: 2);
        // The second picture gets a numbered name, and the first file must still decode to width
        // 6.
        Assert.Equal(9, CapturedImage.DecodePng(File.ReadAllBytes(Path.Combine(album, "screenshot 2.png"))).Width);
        Assert.Equal(6, CapturedImage.DecodePng(File.ReadAllBytes(Path.Combine(album, "screenshot.png"))).Width);
    }

    [Fact]
    public void With_no_screenshot_at_all_saving_writes_nothing_but_the_button_still_goes_and_the_badge_still_pops()
    {
        using var run = new GameRun().ToHome();
        run.Tap("UI/Home/Content/BtnPlay");
        run.Finish(win: true);
        Assert.True(run.Host.RunUntil(() => run.Ui.winPanel!.IsVisible(), 2f));
        run.Host.Seconds(0.3f);
        Assert.Null(run.Run(() => run.Ui.winPanel!.texture2DSave));

        run.Tap(Save);
        run.Host.Seconds(1.6f);
        Assert.False(run.At(Save).ActiveSelf);
        Assert.Equal(1f, BadgeScale(run), 3);
        // Not even the album folder may appear when there is no picture to save.
        Assert.False(Directory.Exists(Path.Combine(run.PicturesFolder, UIWin.GalleryAlbum)));
    }

    [Fact]
    public void Home_from_the_win_screen_leaves_the_level_and_rebuilds_the_home_screen()
    {
        using var run = new GameRun().ToHome();
        run.Tap("UI/Home/Content/BtnPlay");
        Win(run, width: 2);
        run.Tap("UI/Win/Card/BtnHome");
        // A destroyed level is gone only at the end of the frame, so one frame must pass before
        // Level reads null.
        run.Host.Frames(1);
        Assert.Null(run.Level);
        Assert.True(run.Run(() => run.Ui.homePanel!.IsVisible()));
        Assert.False(run.Run(() => run.Ui.winPanel!.IsVisible()));
    }
}
