namespace Engine.Audio;

/// <summary>
/// An output without a device: it plays nothing but consumes samples at the real rate, so players
/// start, loop and finish exactly as they would with sound (headless runs, tests, no audio device, mute).
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private double _carry;

    public SilentAudioOutput(int sampleRate = AudioClip.DefaultFrequency) => SampleRate = sampleRate;

    public string Name => "silent";

    public int SampleRate { get; }

    public bool RendersAudio => false;

    public bool IsPaused { get; private set; }

    /// <summary>Samples consumed since it was made.</summary>
    public long SamplesConsumed { get; private set; }

    public int SamplesWanted(float unscaledDeltaSeconds)
    {
        if (IsPaused || !(unscaledDeltaSeconds > 0)) return 0;
        double exact = unscaledDeltaSeconds * (double)SampleRate + _carry;
        int n = (int)Math.Min(exact, int.MaxValue);
        _carry = exact - n;
        SamplesConsumed += n;
        return n;
    }

    public void Submit(ReadOnlySpan<float> samples) { }

    public void Pause() => IsPaused = true;

    public void Resume() => IsPaused = false;

    public void Dispose() { }
}
