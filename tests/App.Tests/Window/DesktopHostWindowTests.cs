/*
 * Drives a real game window through one long run and checks what the player would see. The host's
 * events steer the run: WorldAttached hooks up the world, Ready starts the game, and BeforeFrame
 * moves a step counter on whenever the awaited state has come. Shell scripts with xdotool resize
 * the window, press F11 and move the focus, while the handlers only note what they see. The
 * assertions on those notes follow once the host has closed. Without xdotool the run ends after
 * the first capture.
 */
using System.Diagnostics;
using Brevanto;
using Engine;
using Engine.Capture;
using Engine.Desktop.Hosting;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace App.Tests.Window;

/// <summary>
/// xUnit does not run the tests of one collection side by side. That matters here because focus and
/// key presses act on the whole display.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopHostWindowTests(VirtualDisplay display) : WindowTest(display, "window")
{
    /// <summary>Paints the top-left quarter of the window red over whatever the host cleared to.</summary>
    private sealed class QuarterRenderer : IWindowRenderer
    {
        private SpriteBatch? _batch;
        private Texture2D? _white;
        public int Frames;

        public void Initialize(GraphicsDevice device)
        {
            _batch = new SpriteBatch(device);
            _white = new Texture2D(device, 1, 1);
            // One white pixel is enough: the draw call stretches it to the rectangle, and the tint
            // makes it red.
            _white.SetData([XnaColor.White]);
        }

        public void Render(World world, GraphicsDevice device)
        {
            Frames++;
            // The size is read anew for each frame, so the quarter follows the window: 270 by 480
            // at 540 by 960, then 360 by 200 at 720 by 400.
            var pp = device.PresentationParameters;
            _batch!.Begin();
            _batch.Draw(_white, new XnaRectangle(0, 0, pp.BackBufferWidth / 2, pp.BackBufferHeight / 2), XnaColor.Red);
            _batch.End();
        }

        public void Dispose()
        {
            // Null when Initialize was never called, so disposing an unused renderer does nothing.
            _batch?.Dispose();
            _white?.Dispose();
        }
    }

    [WindowFact]
    public void Window_draws_resizes_captures_toggles_full_screen_pauses_on_focus_loss_and_quits_with_hooks()
    {
        Assert.True(Display.Available, Display.Reason);
        // the world is made on another thread while the window opens, as the game starts
        var making = Task.Run(() => GameWorld.Create(new GameOptions { DataDir = Data, Seed = 3, Environment = new Dictionary<string, string>() }));
        // Set in WorldAttached, which comes before the Ready and BeforeFrame handlers that use it;
        // the order is asserted at the end.
        World world = null!;
        var order = new List<string>();
        // A fresh title for each run makes the search by name find this window and no other.
        var title = $"brevanto-test-{Guid.NewGuid():N}";
        bool xdotool = VirtualDisplay.FindOnPath("xdotool") is not null;
        var renderer = new QuarterRenderer();
        // Kept so that the scripts can be waited for and disposed after the window has closed.
        var tools = new List<Process>();
        (int w, int h)? sizeAtStart = null, fullScreenSize = null, windowedAgain = null, displaySize = null;
        Task<CapturedImage>? capture = null;
        bool pausedSeen = false, resumedSeen = false, clockHeld = true;
        double pausedAt = 0;
        int quitHooks = 0, step = 0, stepFrame = 0;
        // where no window manager can make the window fill the screen, F11 is refused with one warning
        int refusals = 0;
        bool canFill = Engine.Desktop.Hosting.DesktopHost.CanGoFullScreen;
        Task<CapturedImage>? afterRefusal = null;

        // Starts the script without waiting for it. This is called from the frame loop, which has
        // to go on for the window to react to what the script does.
        void Xdo(string script) => tools.Add(Process.Start(new ProcessStartInfo("sh", ["-c", script]) { UseShellExecute = false })!);
        // This is shell text, not a window id: the shell runs the search each time a script
        // contains it, and --sync waits until the window exists.
        var window = $"$(xdotool search --sync --name {title} | head -1)";
        // Finds the root window; giving it the focus takes the focus away from the game.
        var root = "$(xdotool search --maxdepth 0 --name '' | head -1)";

        using (var host = new DesktopHost(making, new DesktopHostOptions { Title = title }))
        {
            // The host has not taken up the world yet, so the handlers below can still be added
            // before the events they wait for.
            Assert.False(host.HasWorld);
            host.WorldAttached += h =>
            {
                order.Add("attached");
                world = h.World;
                world.Quitting += () => quitHooks++;
                world.Log.Written += e => { if (e.Level == LogLevel.Warning && e.Message.StartsWith("Full screen is not available", StringComparison.Ordinal)) refusals++; };
                // a renderer added once the world is there draws from the first frame on
                h.AddRenderer(renderer);
            };
            host.Ready += _ =>
            {
                order.Add("ready");
                sizeAtStart = (world.Screen.Width, world.Screen.Height);
                GameWorld.Start(world);
            };
            // Each frame tries the current step only. A step whose condition does not hold yet
            // matches no case, and the next frame tries again.
            host.BeforeFrame += h =>
            {
                // Repeated frames are folded into one entry, so the list stays comparable to three
                // names. Reading the last entry needs a non-empty list, which holds because
                // "attached" and "ready" come first.
                if (order[^1] != "frame") order.Add("frame");
                int frame = world.Time.FrameCount;
                // Notes the frame as well, so that a later step can count how many have passed
                // since.
                void Next() { step++; stepFrame = frame; }
                if (frame > 1800) { h.RequestQuit(); return; } // guard: never hang the suite
                switch (step)
                {
                    case 0 when frame >= 3:
                        if (xdotool) Xdo($"xdotool windowsize {window} 720 400");
                        Next();
                        break;
                    // The resize arrives some frames after the script starts, so the capture waits
                    // until the world itself reports the new width.
                    case 1 when !xdotool || world.Screen.Width == 720:
                        // CaptureImage takes no world as an argument, so the world is entered
                        // around the call.
                        using (world.Enter()) capture = ScreenCapture.CaptureImage();
                        Next();
                        break;
                    // The task is polled and not waited for, so that frames go on being drawn
                    // while the capture is pending.
                    case 2 when capture!.IsCompleted:
                        if (!xdotool) { h.RequestQuit(); break; }
                        // A key press goes to the window that has the focus, so the focus is set,
                        // and waited for, before F11 is sent.
                        Xdo($"w={window}; xdotool windowfocus --sync $w; xdotool key F11");
                        Next();
                        break;
                    case 3 when world.Screen.FullScreen:
                        fullScreenSize = (world.Screen.Width, world.Screen.Height);
                        displaySize = (GraphicsAdapter.DefaultAdapter.CurrentDisplayMode.Width, GraphicsAdapter.DefaultAdapter.CurrentDisplayMode.Height);
                        Xdo("xdotool key F11");
                        Next();
                        break;
                    // The other way out of this step, for a display where full screen is refused.
                    // Ten more frames give a wrong resize time to show before the capture. The
                    // window is not full screen then, so step 4 passes at once.
                    case 3 when refusals > 0 && frame - stepFrame >= 10:
                        using (world.Enter()) afterRefusal = ScreenCapture.CaptureImage();
                        Next();
                        break;
                    case 4 when !world.Screen.FullScreen:
                        windowedAgain = (world.Screen.Width, world.Screen.Height);
                        Xdo($"xdotool windowfocus {root}");
                        Next();
                        break;
                    case 5 when world.IsPaused:
                        pausedSeen = true;
                        pausedAt = world.Time.Time;
                        Next();
                        break;
                    // The frame count runs on during a pause while game time must not, so ten
                    // frames are enough to see whether the clock stands still.
                    case 6 when frame - stepFrame >= 10:
                        clockHeld = world.Time.Time == pausedAt;
                        Xdo($"xdotool windowfocus {window}");
                        Next();
                        break;
                    case 7 when !world.IsPaused:
                        resumedSeen = true;
                        h.RequestQuit();
                        // Moves to a step with no case, so the frames left before the window
                        // closes ask for nothing more.
                        Next();
                        break;
                }
            };
            host.Run();
        }
        // The test owns the world and disposes it when the method ends, after the host is gone and
        // the assertions have read it.
        using var made = making.Result;
        foreach (var p in tools)
        {
            // A script can hang in --sync when the window closed before its search found it, hence
            // the limit and the kill.
            if (!p.WaitForExit(TimeSpan.FromSeconds(30))) p.Kill(entireProcessTree: true);
            p.Dispose();
        }

        Assert.Same(made, world);
        Assert.Equal(["attached", "ready", "frame"], order);
        Assert.Equal((540, 960), sizeAtStart);
        Assert.Equal(1, quitHooks);
        Assert.True(world.HasQuit);
        Assert.NotNull(capture);
        Assert.True(capture.IsCompletedSuccessfully, "the capture was never taken");
        var image = capture.Result;
        // Without xdotool nothing resized the window, so it still has the size it opened with.
        var expected = xdotool ? (720, 400) : (540, 960);
        Assert.Equal(expected, (image.Width, image.Height));
        Assert.Equal(expected, (world.Screen.Width, world.Screen.Height));
        Assert.True(renderer.Frames > 3);

        // the red quarter is at the top left: rows come from the top, as the player sees them
        AssertNear(Color.Red, image.GetPixel(10, 10));
        AssertNear(BackdropScene.Sky, image.GetPixel(image.Width - 10, image.Height - 10));
        // The bottom left corner tells a picture with its rows upside down from a correct one:
        // flipped, the red would be here.
        AssertNear(BackdropScene.Sky, image.GetPixel(10, image.Height - 10));

        if (xdotool)
        {
            if (canFill)
            {
                // F11 fills the screen and comes back to the window's size
                Assert.NotNull(displaySize);
                Assert.Equal(displaySize, fullScreenSize);
            }
            else
            {
                // refused: one warning, the window and the next capture keep their whole size
                Assert.Equal(1, refusals);
                Assert.Null(fullScreenSize);
                Assert.True(afterRefusal is { IsCompletedSuccessfully: true }, "no capture after the refusal");
                Assert.Equal((720, 400), (afterRefusal.Result.Width, afterRefusal.Result.Height));
                AssertNear(Color.Red, afterRefusal.Result.GetPixel(10, 10));
                AssertNear(BackdropScene.Sky, afterRefusal.Result.GetPixel(710, 390));
            }
            // Holds for both ways through step 3: after leaving full screen, and after a refusal
            // that must not have changed the window.
            Assert.Equal((720, 400), windowedAgain);
            Assert.True(pausedSeen, "losing focus did not pause the world");
            Assert.True(clockHeld, "game time ran on while paused");
            Assert.True(resumedSeen, "focus coming back did not resume the world");
        }
    }

    private static void AssertNear(Color expected, Color actual)
    {
        // Allows two of the 255 steps of an 8-bit channel, since a colour is rounded on its way to
        // the screen and back: 0.5 may return as 128/255, about 0.502. Alpha is not compared.
        const float tolerance = 2f / 255f;
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
            && Math.Abs(expected.B - actual.B) <= tolerance, $"expected {expected.ToHex()}, got {actual.ToHex()}");
    }
}
