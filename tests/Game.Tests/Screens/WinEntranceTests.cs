/*
 * Wins authored level 4 with a prepared screenshot and follows the win card's entrance animation,
 * once with a portrait photo and once with a landscape one. The title, the timing of the pop and
 * the proportions of card and frame are checked in that order.
 */
using Brevanto;
using Engine.Capture;
using Engine.UI;

namespace Game.Tests.Screens;

public class WinEntranceTests
{
    [Theory]
    [InlineData(9, 16, false)]
    [InlineData(16, 9, true)]
    public void The_win_card_names_the_deed_takes_the_photos_shape_and_pops_the_photo_in_after_a_burst(int w, int h, bool wide)
    {
        using var run = new GameRun(levels: null).ToHome();
        Assert.True(run.Run(() => GameManager.Instance!.StartAuthoredLevel(4)));
        run.Host.Seconds(0.5f);
        // The photo must be on disk before the win; four bytes per pixel make the w * h * 4
        // length.
        File.WriteAllBytes(Path.Combine(run.DataFolder, "screenshot.png"), new CapturedImage(w, h, Enumerable.Repeat((byte)200, w * h * 4).ToArray()).EncodePng());
        run.Finish(win: true);
        Assert.True(run.Host.RunUntil(() => run.Ui.winPanel!.IsVisible(), 2f));

        Assert.Equal("Statue toppled!", run.Text("UI/Win/Card/Ribbon/Title"));
        float Scale(string path) => run.Run(() => run.At(path).Transform.LocalScale.X);
        Assert.True(Scale("UI/Win/Card/Picture") < 0.5f, "the photo is already in");
        run.Host.Seconds(0.2f);
        Assert.True(run.Run(() => run.At("UI/Win/Card/Ribbon/Confetti").GetComponent<UIParticleBurst>()!.IsPlaying));
        run.Host.Seconds(0.8f);
        // One second after the panel appeared (0.2 + 0.8), photo and ribbon must both rest at full
        // size.
        Assert.Equal(1f, Scale("UI/Win/Card/Picture"), 3);
        Assert.Equal(1f, Scale("UI/Win/Card/Ribbon"), 3);

        var (card, frame) = run.Run(() => (run.At("UI/Win/Card").GetComponent<UIRect>()!.SizeDelta, run.At("UI/Win/Card/Picture").GetComponent<UIRect>()!.SizeDelta));
        Assert.Equal(wide, frame.X > frame.Y);
        Assert.Equal(wide, card.X > card.Y);
        Assert.True(card.X > frame.X && card.Y > frame.Y);
    }
}
