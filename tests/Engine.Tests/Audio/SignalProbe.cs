/*
 * Measures rendered samples so that tests can assert on pitch, clicks and level without comparing
 * whole waveforms.
 */
namespace Engine.Tests.Audio;

/// <summary>Small measurements of rendered sound for assertions.</summary>
internal static class SignalProbe
{
    /// <summary>Energy of one frequency in a stretch of samples (Goertzel).</summary>
    public static double EnergyAt(ReadOnlySpan<float> samples, double frequency, int sampleRate = 44100)
    {
        // The sum is not divided by the length, so compare energies only between stretches of
        // equal length.
        double w = 2 * Math.PI * frequency / sampleRate, coeff = 2 * Math.Cos(w);
        double s1 = 0, s2 = 0;
        foreach (var x in samples)
        {
            double s0 = x + coeff * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return s1 * s1 + s2 * s2 - coeff * s1 * s2;
    }

    /// <summary>Which of the candidate frequencies is strongest in the stretch.</summary>
    public static double Strongest(ReadOnlySpan<float> samples, params double[] candidates)
    {
        // Starting at -1 lets even silence beat it; on a tie the earlier candidate stays. At least
        // one candidate is required.
        double best = candidates[0], bestEnergy = -1;
        foreach (var f in candidates)
        {
            double e = EnergyAt(samples, f);
            if (e > bestEnergy) { bestEnergy = e; best = f; }
        }
        return best;
    }

    /// <summary>
    /// Largest jump between neighbouring samples, which shows up clicks; 0 for fewer than two
    /// samples.
    /// </summary>
    public static float MaxStep(ReadOnlySpan<float> samples)
    {
        float max = 0;
        for (int i = 1; i < samples.Length; i++) max = Math.Max(max, Math.Abs(samples[i] - samples[i - 1]));
        return max;
    }

    /// <summary>
    /// 1 gives 0 dB, 0.5 about -6 dB and 0 negative infinity.
    /// </summary>
    public static double Db(float amplitude) => 20 * Math.Log10(amplitude);

    /// <summary>
    /// A view into the same samples, not a copy; the end is excluded.
    /// </summary>
    public static ReadOnlySpan<float> Seconds(ReadOnlySpan<float> samples, double from, double to, int sampleRate = 44100) =>
        samples[(int)(from * sampleRate)..(int)(to * sampleRate)];
}
