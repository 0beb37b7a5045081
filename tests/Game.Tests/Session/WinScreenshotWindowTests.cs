/*
 * Runs a real desktop window over a world whose level wins inside its start, and checks the
 * screenshot that the win leaves behind. The Ready handler builds the scene, the BeforeFrame
 * handler watches for the file and asks to quit, and host.Run holds the test until then. The
 * assertions follow once the window is gone, while the world, which outlives the host, can still
 * be queried.
 */
using App.Tests.Window;
using Brevanto;
using Engine;
using Engine.Capture;
using Engine.Desktop.Hosting;
using Engine.Desktop.Rendering;
using Engine.Rendering;

namespace Game.Tests.Session;

/// <summary>The one window of this test process: a level won in a real window leaves its screenshot in the data folder.</summary>
[Collection(WindowCollection.Name)]
public sealed class WinScreenshotWindowTests(VirtualDisplay display) : WindowTest(display, "win-window")
{
    [WindowFact]
    public void A_win_writes_a_screenshot_of_the_drawn_scene_before_the_win_screen_opens()
    {
        Assert.True(Display.Available, Display.Reason);
        var background = Color.FromHex("#06D6A0");
        using var world = GameWorld.Create(new GameOptions { DataDir = Data, Seed = 3, Environment = new Dictionary<string, string>() });
        ScreensFixture? screens = null;
        bool fileBeforeWinScreen = false;
        int frames = 0;

        using (var host = new DesktopHost(world, new DesktopHostOptions { Width = 360, Height = 640, Title = $"brevanto-win-{Guid.NewGuid():N}" }))
        {
            DesktopDrawing.Install(host);
            host.Ready += _ =>
            {
                using var scope = world.Enter();
                var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
                camera.AddComponent<Camera>().BackgroundColor = background;
                camera.AddComponent<CameraBackground>();
                screens = ScreensFixture.Build();
                var level = new GameObject("Level").AddComponent<ProbeLevel>();
                level.winOnStart = true;
                level.OnStartLevel();
            };
            host.BeforeFrame += h =>
            {
                if (screens is null) return;
                using var scope = world.Enter();
                // Once the win screen is visible the else branch is skipped, so
                // fileBeforeWinScreen keeps its value from the last frame before the opening. The
                // limit of 600 frames ends a run in which the screen never opens.
                if (screens.Win.IsVisible() || ++frames > 600) h.RequestQuit();
                else fileBeforeWinScreen = File.Exists(LevelManager.ScreenshotPathIn(world));
            };
            host.Run();
        }

        Assert.True(screens!.Win.IsVisible(), "the win screen never opened");
        Assert.True(fileBeforeWinScreen, "the screenshot was not there before the win screen opened");
        var image = CapturedImage.DecodePng(File.ReadAllBytes(Path.Combine(Data, "screenshot.png")));
        Assert.Equal((360, 640), (image.Width, image.Height));
        // The centre pixel shows the camera's background colour, which an empty or undrawn frame
        // would not.
        Assert.Equal(background.ToHex(), image.GetPixel(180, 320).ToHex());
    }
}
