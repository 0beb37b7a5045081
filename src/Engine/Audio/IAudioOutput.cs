namespace Engine.Audio;

/// <summary>
/// Where the mixer's sound goes. Once a frame the mixer asks how many samples the output wants,
/// renders them (mono floats at <see cref="SampleRate"/>) and submits them. An output that plays
/// nothing says so with <see cref="RendersAudio"/>, and the mixer then only advances its voices.
/// Outputs are used from the main thread only.
/// </summary>
public interface IAudioOutput : IDisposable
{
    string Name { get; }

    int SampleRate { get; }

    /// <summary>False for an output that discards what it gets: the mixer then skips rendering.</summary>
    bool RendersAudio { get; }

    /// <summary>Samples to render now, for a frame that lasted <paramref name="unscaledDeltaSeconds"/>.</summary>
    int SamplesWanted(float unscaledDeltaSeconds);

    /// <summary>Takes mixed samples in −1..1 (only called when <see cref="RendersAudio"/> is true).</summary>
    void Submit(ReadOnlySpan<float> samples);

    void Pause();

    void Resume();
}
