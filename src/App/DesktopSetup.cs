using Engine;
using Engine.Desktop.Audio;
using Engine.Desktop.Hosting;
using Engine.Desktop.Input;
using Engine.Desktop.Rendering;

namespace Brevanto.App;

/// <summary>
/// Plugs the desktop pieces into the window: renderers draw the world's frame, input sources
/// sample on <see cref="DesktopHost.BeforeFrame"/>. Runs before the window opens.
/// </summary>
public static class DesktopSetup
{
    /// <summary>Setting: frames that would show what the window already shows are not painted again.</summary>
    public const string SkipUnchangedFramesSetting = "window.skip_unchanged_frames";

    public static void Configure(DesktopHost host, World world)
    {
        // the world's sprites, lines and text (and the interface's screen commands), with the real fonts
        DesktopDrawing.Install(host);

        // the mouse (and touch points, where the platform has them) become fingers
        var pointer = new DesktopPointerInput();
        pointer.Attach(world, host);
        host.BeforeFrame += _ => pointer.Update();
        host.Disposed += (_, _) => pointer.Dispose();

        // the mouse wheel scrolls the interface's scroll views
        var wheel = new DesktopWheelInput(world, host);
        host.BeforeFrame += _ => wheel.Update();

        // Escape is the back key: closes settings, leaves the list, goes home (held keys repeat, so one per press)
        int backPresses = 0;
        bool escapeDown = false;
        host.Window.KeyDown += (_, e) =>
        {
            if (e.Key != Microsoft.Xna.Framework.Input.Keys.Escape || escapeDown) return;
            escapeDown = true;
            backPresses++;
        };
        host.Window.KeyUp += (_, e) => { if (e.Key == Microsoft.Xna.Framework.Input.Keys.Escape) escapeDown = false; };
        host.BeforeFrame += _ =>
        {
            for (; backPresses > 0; backPresses--)
                using (world.Enter()) ScreenBack.Press();
        };

        // the first scene builds once the window has shown its first frame
        var staging = world.Module<SceneStaging>();
        staging.HostPresentsFrames = true;
        host.FrameShown += _ => staging.FramePresented();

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
}
