using System.Buffers.Binary;
using Engine.Audio;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Audio;

namespace Engine.Desktop.Audio;

/// <summary>
/// Streams the mixer's sound to the audio device through one MonoGame DynamicSoundEffectInstance
/// (16-bit mono). It keeps a few short buffers queued, so the delay from a play call to the
/// speaker is at most <see cref="QueuedBuffers"/> × <see cref="BufferSamples"/> samples.
/// </summary>
public sealed class MonoGameAudioOutput : IAudioOutput
{
    public const int BufferSamples = 1024;
    public const int QueuedBuffers = 3;

    private readonly DynamicSoundEffectInstance _instance;
    private readonly byte[] _bytes = new byte[BufferSamples * 2];
    private int _staged;
    private bool _paused;
    private bool _disposed;

    /// <summary>Opens the device; throws <see cref="NoAudioHardwareException"/> when there is none.</summary>
    public MonoGameAudioOutput(int sampleRate = AudioClip.DefaultFrequency)
    {
        SampleRate = sampleRate;
        _instance = new DynamicSoundEffectInstance(sampleRate, AudioChannels.Mono);
    }

    public string Name => "OpenAL";

    public int SampleRate { get; }

    public bool RendersAudio => true;

    /// <summary>Buffers handed to the device and not yet played.</summary>
    public int PendingBuffers => _instance.PendingBufferCount;

    public int SamplesWanted(float unscaledDeltaSeconds)
    {
        if (_disposed || _paused) return 0;
        // the window's loop does this every frame; without a window (tools) the queue needs it too
        FrameworkDispatcher.Update();
        int missing = QueuedBuffers - _instance.PendingBufferCount;
        return missing <= 0 ? 0 : missing * BufferSamples - _staged;
    }

    public void Submit(ReadOnlySpan<float> samples)
    {
        if (_disposed) return;
        foreach (var s in samples)
        {
            BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(_staged * 2), AudioClip.FloatToPcm16(s));
            if (++_staged == BufferSamples)
            {
                _instance.SubmitBuffer(_bytes, 0, _bytes.Length);
                _staged = 0;
            }
        }
        // (re)start after the first buffers, and after the queue ran dry
        if (!_paused && _instance.State != SoundState.Playing) _instance.Play();
    }

    public void Pause()
    {
        _paused = true;
        if (!_disposed && _instance.State == SoundState.Playing) _instance.Pause();
    }

    public void Resume()
    {
        _paused = false;
        if (!_disposed && _instance.State == SoundState.Paused) _instance.Resume();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // closing the window shuts MonoGame's audio down first and takes the instance with it
        if (_instance.IsDisposed) return;
        try
        {
            _instance.Stop();
            _instance.Dispose();
        }
        catch (ObjectDisposedException) { }
    }
}
