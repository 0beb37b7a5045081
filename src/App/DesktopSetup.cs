using Engine;
using Engine.Desktop.Audio;
using Engine.Desktop.Hosting;
using Engine.Desktop.Input;
using Engine.Desktop.Rendering;

namespace Brevanto.App;

/// <summary>
/// Plugs the desktop pieces into the window: renderers draw the world's frame, input sources
/// sample on <see cref="DesktopHost.BeforeFrame"/>. Runs before the window's first frame.
/// </summary>
public static class DesktopSetup
{
    /// <summary>Setting: frames that would show what the window already shows are not painted again.</summary>
    public const string SkipUnchangedFramesSetting = "window.skip_unchanged_frames";

    /// <summary>
    /// Opens the game window. A replay's window keeps the recorded size and plays on without focus.
    /// Where no window can open (no display) the log says why and how to get one, ending with
    /// <paramref name="otherwise"/>, and the result is null.
    /// </summary>
    public static DesktopHost? OpenWindow(World world, int width, int height, bool replay, string otherwise = "")
    {
        try { return new DesktopHost(world, WindowOptions(width, height, replay)); }
        catch (Exception e)
        {
            CannotOpen(world, e, otherwise);
            return null;
        }
    }

    /// <summary>
    /// Opens the game window while its world is still being made on another thread, so the two come
    /// up together. Where no window can open, the world is waited for and its log says why; null.
    /// </summary>
    public static DesktopHost? OpenWindow(Task<World> world, int width, int height)
    {
        try { return new DesktopHost(world, WindowOptions(width, height, replay: false)); }
        catch (Exception e)
        {
            CannotOpen(world.GetAwaiter().GetResult(), e, "");
            return null;
        }
    }

    private static DesktopHostOptions WindowOptions(int width, int height, bool replay) => new()
    {
        Width = width,
        Height = height,
        AllowResizing = !replay,
        PauseOnFocusLoss = !replay,
    };

    private static void CannotOpen(World world, Exception e, string otherwise)
        => world.Log.Error($"The game window cannot be opened ({e.Message}). Is there a display? Set DISPLAY, or run under 'xvfb-run -a'{otherwise}.");

    /// <summary>
    /// Runs the window until it closes, then quits the world; false when the frame loop failed (the
    /// log has why) or the world the window waited for never came (<see cref="DesktopHost.WorldFault"/>).
    /// </summary>
    /// <param name="worldOnFault">the world to log a failure to when the window failed before it was handed its world</param>
    public static bool Run(DesktopHost host, Func<World?>? worldOnFault = null)
    {
        try { host.Run(); }
        catch (Exception e)
        {
            var world = host.HasWorld ? host.World : worldOnFault?.Invoke();
            if (world is null) throw;
            world.Log.Exception(e);
            world.Quit();
            return false;
        }
        if (host.WorldFault is not null) return false;
        host.World.Quit();
        return true;
    }

    /// <param name="liveInput">false for a replay: the mouse, keyboard and gamepad are not read, the replay plays its own.</param>
    /// <param name="frameExact">a run being recorded or replayed: the first scene waits a frame, not the window's first paint.</param>
    public static void Configure(DesktopHost host, World world, bool liveInput = true, bool frameExact = false)
    {
        // frames that would show what the window already shows are not painted again, unless the settings say so
        host.SkipUnchangedFrames = world.Settings.GetBool(SkipUnchangedFramesSetting, true);

        // the world's sprites, lines and text (and the interface's screen commands), with the real fonts
        DesktopDrawing.Install(host);

        // the first scene builds once the window has shown its first frame; a recorded or replayed
        // run counts frames instead, so it builds on the same frame in a window and without one
        var staging = world.Module<SceneStaging>();
        staging.HostPresentsFrames = !frameExact;
        host.FrameShown += _ => staging.FramePresented();

        if (liveInput) ConfigureInput(host, world);

        // the machine's cameras for the camera overlay (none listed where there are none)
        world.Module<Engine.CameraDevices.CameraDevices>().AddSource(new Engine.Desktop.Camera.FlashCapCameraSource(world.Log));

        // vibration as gamepad rumble, where a gamepad is connected
        GamePadRumble.Install(world);

        // sound to the audio device (silent when muted or when the machine has none); the device is
        // opened and the clips made once the first frame is on screen, well before the first sound
        bool audioInstalled = false;
        host.BeforeFrame += _ =>
        {
            if (audioInstalled || staging.FramesPresented == 0) return;
            audioInstalled = true;
            DesktopAudio.Install(world, mute: world.Settings.GetBool(GameWorld.MuteSetting));
        };
    }

    private static void ConfigureInput(DesktopHost host, World world)
    {
        // the mouse (and touch points, where the platform has them) become fingers
        var pointer = new DesktopPointerInput();
        pointer.Attach(world, host);
        host.BeforeFrame += _ => pointer.Update();
        host.Disposed += (_, _) => pointer.Dispose();

        // the mouse wheel scrolls the interface's scroll views
        var wheel = new DesktopWheelInput(world, host);
        host.BeforeFrame += _ => wheel.Update();

        // the keyboard and a gamepad: back, focus moves and presses (Escape closes settings, leaves the list, goes home)
        var keys = new DesktopKeyInput(world, host);
        host.BeforeFrame += _ => keys.Update();
        host.Disposed += (_, _) => keys.Dispose();
    }
}
