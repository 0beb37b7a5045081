namespace Engine.Audio;

/// <summary>
/// A mono sound in main memory: float samples in −1..1 at <see cref="Frequency"/> samples a second.
/// Clips are immutable once made, so one clip can be shared by any number of players and worlds.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultFrequency = 44_100;

    private readonly float[] _samples;

    public AudioClip(string name, float[] samples, int frequency = DefaultFrequency, bool loopsSeamlessly = false)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a positive sample rate.");
        Name = name;
        _samples = samples;
        Frequency = frequency;
        LoopsSeamlessly = loopsSeamlessly;
    }

    public string Name { get; }

    /// <summary>Samples a second.</summary>
    public int Frequency { get; }

    public int Channels => 1;

    /// <summary>Number of samples.</summary>
    public int Samples => _samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)_samples.Length / Frequency;

    /// <summary>True when the clip was made to repeat: its end runs straight into its start.</summary>
    public bool LoopsSeamlessly { get; }

    public ReadOnlySpan<float> Data => _samples;

    /// <summary>The largest absolute sample value.</summary>
    public float Peak
    {
        get
        {
            float peak = 0;
            foreach (var s in _samples) peak = Math.Max(peak, Math.Abs(s));
            return peak;
        }
    }

    /// <summary>Root mean square of the samples.</summary>
    public float Rms
    {
        get
        {
            if (_samples.Length == 0) return 0;
            double sum = 0;
            foreach (var s in _samples) sum += s * s;
            return (float)Math.Sqrt(sum / _samples.Length);
        }
    }

    /// <summary>The samples as signed 16-bit PCM, rounded and clamped.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[_samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = FloatToPcm16(_samples[i]);
        return pcm;
    }

    internal static short FloatToPcm16(float s)
    {
        float v = MathF.Round(s * 32767f);
        if (v > 32767f) v = 32767f;
        else if (v < -32768f) v = -32768f;
        return (short)v;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
