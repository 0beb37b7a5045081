using Brevanto;
using Engine;
using Game.Tests.Screens;

namespace Brevanto.Tests.Camera;

/// <summary>The camera a level is played through fits every window shape, in the scenes as shipped.</summary>
public class GameCameraTests
{
    [Theory]
    [InlineData(540, 960, 20f)]      // 9:16
    [InlineData(432, 960, 22.22f)]   // 9:20: 22.2 units, widened to 10 across
    [InlineData(420, 980, 23.33f)]   // 9:21
    [InlineData(768, 1024, 18f)]     // 3:4: 16 units and the tablet's 2 extra
    [InlineData(1280, 720, 20f)]     // 16:9, unclassified
    public void A_level_shows_the_whole_safe_area_at_every_window_shape(int width, int height, float visibleHeight)
    {
        using var run = new GameRun(width: width, height: height, levels: null);
        Assert.True(SafeAreaShown(run), "the loading scene cuts the safe area");
        run.ToHome();
        run.Tap("UI/Home/Content/BtnPlay");
        run.Host.Frames(2);
        Assert.NotNull(run.Level);
        Assert.Equal(visibleHeight, run.Run(() => 2f * Engine.Rendering.Camera.Main!.OrthographicSize), 1);
        Assert.True(SafeAreaShown(run), $"a level at {width}x{height} cuts the safe area");

        // the window changes shape during play
        run.World.Screen.SetSize(height * 9 / 21, height);
        run.Host.Frames(1);
        Assert.True(SafeAreaShown(run), "a level refitted to 9:21 cuts the safe area");
    }

    // 10 units across and 18 up, centred on the origin
    private static bool SafeAreaShown(GameRun run) => run.Run(() =>
    {
        var view = Engine.Rendering.Camera.Main!.ViewBounds;
        return view.Min.X <= -5f + 1e-3f && view.Max.X >= 5f - 1e-3f && view.Min.Y <= -9f + 1e-3f && view.Max.Y >= 9f - 1e-3f;
    });
}
