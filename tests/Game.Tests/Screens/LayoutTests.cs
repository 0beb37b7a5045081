/*
 * Walks one game through home, list, play, settings, win and lose, and at each stop measures the
 * controls that can be used there. The test moves between screens with taps and timed waits, while
 * CheckControls measures and asserts against the current window size. The order of steps matters,
 * because a tap throws unless its button is open and uncovered. The window is resized under the
 * open settings, so the screens after that are checked in the second shape.
 */
using System.Numerics;
using Brevanto;
using Engine;
using Engine.UI;

namespace Game.Tests.Screens;

/// <summary>Every screen's controls fit the window, stay clear of the banner's strip and of one another, at any window shape.</summary>
public class LayoutTests
{
    private const float BannerStrip = 170f; // reference pixels kept free at the bottom

    private static void CheckControls(GameRun run, string root, string screen)
    {
        var (w, h) = (run.World.Screen.Width, run.World.Screen.Height);
        var rects = run.Run(() =>
        {
            // At 540x960, half the reference both ways, the scale is 0.5: the strip takes 85
            // window pixels and controls must end above 875.
            float scale = CanvasScaler.ScaleFor(w, h, new Vector2(1080, 1920), ScreenMatchMode.Expand, 0);
            var list = new List<(string name, Vector4 rect)>();
            foreach (var control in run.At(root).GetComponentsInChildren<Selectable>())
            {
                if (!control.IsInteractable() || control.Frame is not { } frame) continue;
                list.Add((control.GameObject.Name, frame.ScreenBounds()));
            }
            return (list, scale);
        });
        // An empty list would let the loops below pass without checking anything.
        Assert.NotEmpty(rects.list);
        float bannerTop = h - BannerStrip * rects.scale;
        foreach (var (name, r) in rects.list)
        {
            string where = $"{screen} at {w}x{h}: {name} {r}";
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Z <= w + 0.5f, where + " leaves the window");
            Assert.True(r.Y + r.W <= bannerTop + 0.5f, where + " reaches into the banner's strip");
        }
        for (int i = 0; i < rects.list.Count; i++)
            for (int j = i + 1; j < rects.list.Count; j++)
            {
                var (a, ra) = rects.list[i];
                var (b, rb) = rects.list[j];
                // The comparisons are strict, so neighbours may share an edge: a control ending at
                // x = 100 and another starting there do not overlap.
                bool overlap = ra.X < rb.X + rb.Z && rb.X < ra.X + ra.Z && ra.Y < rb.Y + rb.W && rb.Y < ra.Y + ra.W;
                Assert.False(overlap, $"{screen} at {w}x{h}: {a} and {b} overlap");
            }
    }

    [Theory]
    [InlineData(540, 960, 1280, 720)]
    [InlineData(1280, 720, 432, 960)]
    [InlineData(360, 640, 1920, 1080)]
    [InlineData(768, 1024, 360, 800)]
    [InlineData(420, 980, 768, 1024)]   // 9:21, then 3:4
    public void Every_screen_fits_the_window_and_refits_when_it_changes_shape(int width, int height, int resizedWidth, int resizedHeight)
    {
        using var run = new GameRun(width: width, height: height).ToHome();
        CheckControls(run, "UI/Home", "home");
        run.Tap("UI/Home/Content/BtnListGame");
        run.Host.Seconds(0.3f);
        CheckControls(run, "UI/ListGame", "list");
        run.Tap("UI/ListGame/Content/Header/BtnBack");
        run.Host.Seconds(0.3f);

        run.Tap("UI/Home/Content/BtnPlay");
        // The skip button appears two seconds into a challenge level, so the wait runs past that
        // to include it.
        run.Host.Seconds(2.2f);
        CheckControls(run, "UI/GamePlay", "HUD");
        run.Tap("UI/GamePlay/Content/TopBar/BtnSetting");
        run.Host.Seconds(0.3f);
        CheckControls(run, "UI/Setting", "settings");

        // the window changes shape under an open screen
        run.World.Screen.SetSize(resizedWidth, resizedHeight);
        run.Host.Frames(1);
        CheckControls(run, "UI/Setting", "settings");
        run.Tap("UI/Setting/Card/BtnClose");
        run.Host.Seconds(0.3f);
        CheckControls(run, "UI/GamePlay", "HUD");

        run.Finish(win: true);
        run.Host.Seconds(1.7f);
        CheckControls(run, "UI/Win", "win");
        run.Tap("UI/Win/Card/BtnHome");
        run.Host.Seconds(0.3f);
        run.Tap("UI/Home/Content/BtnPlay");
        run.Finish(win: false);
        // The decline button needs about three seconds to appear; a shorter wait would leave it
        // unchecked.
        run.Host.Seconds(3.1f);
        CheckControls(run, "UI/Lose", "lose");
    }
}
