using Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Engine.Desktop.Audio;

/// <summary>
/// Connects a world's mixer to the audio device. Where the machine has no device, MonoGame
/// throws when audio is first opened and never recovers in that process: the first failure is
/// logged once and from then on every world gets the silent output.
/// </summary>
public static class DesktopAudio
{
    private static int _unavailable;

    /// <summary>True once opening the device has failed in this process.</summary>
    public static bool Unavailable => Volatile.Read(ref _unavailable) != 0;

    /// <summary>The device output, or the silent one when there is no device.</summary>
    public static IAudioOutput CreateOutput(Logger log)
    {
        if (Unavailable) return new SilentAudioOutput();
        AlsaMessages.Silence();
        try
        {
            return new MonoGameAudioOutput();
        }
        catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or InvalidOperationException)
        {
            if (Interlocked.Exchange(ref _unavailable, 1) == 0)
                log.Warning(e is NoAudioHardwareException
                    ? "No audio device: OpenAL could not open one; the game runs without sound."
                    : $"No audio device ({e.GetType().Name}: {e.Message}); the game runs without sound.");
            return new SilentAudioOutput();
        }
    }

    /// <summary>Gives the world's mixer the device output (the silent one when muted or without a device) and starts making the clips.</summary>
    public static AudioMixer Install(World world, bool mute = false)
    {
        var mixer = world.Module<AudioMixer>();
        mixer.Muted = mute;
        mixer.SetOutput(mute ? new SilentAudioOutput() : CreateOutput(world.Log));
        _ = world.Module<SoundLibrary>().PreloadInBackground();
        return mixer;
    }
}
