namespace Engine.Audio.Synthesis;

/// <summary>
/// Perceived loudness of a clip: K-weighting (the broadcast loudness filter: a +4 dB shelf above
/// about 1.7 kHz and a high-pass near 38 Hz), mean square over 20 ms blocks (10 ms apart), then
/// gated as broadcast integrated loudness is: blocks under −70 are dropped, then blocks more than
/// 10 dB under the mean of the rest. The short blocks fit clips of a few tens of milliseconds and
/// measure the active part of a clip, not its silence. Levels are in LUFS (0 = a full-scale 1 kHz
/// sine measures about −3). A loop is measured as it plays: round and round.
/// </summary>
public static class Loudness
{
    public const float BlockSeconds = 0.02f;
    public const float HopSeconds = 0.01f;
    public const float AbsoluteGate = -70f;
    public const float RelativeGate = -10f;

    /// <summary>Gated loudness of the whole clip; negative infinity for silence.</summary>
    public static float Integrated(ReadOnlySpan<float> samples, int sampleRate, bool loop)
    {
        var blocks = Blocks(samples, sampleRate, loop);
        double sum = 0;
        int count = 0;
        foreach (var p in blocks)
        {
            if (Lufs(p) > AbsoluteGate) { sum += p; count++; }
        }
        if (count == 0) return float.NegativeInfinity;
        double gate = Lufs(sum / count) + RelativeGate;
        sum = 0;
        count = 0;
        foreach (var p in blocks)
        {
            if (Lufs(p) > gate) { sum += p; count++; }
        }
        return (float)Lufs(sum / count);
    }

    /// <summary>Loudness of each 20 ms block, one every 10 ms (a loop's last blocks run over its end into its start).</summary>
    public static float[] BlockLevels(ReadOnlySpan<float> samples, int sampleRate, bool loop)
    {
        var blocks = Blocks(samples, sampleRate, loop);
        var levels = new float[blocks.Length];
        for (int i = 0; i < blocks.Length; i++) levels[i] = (float)Lufs(blocks[i]);
        return levels;
    }

    /// <summary>The samples through the K-weighting filter; a loop is filtered twice round so the kept pass starts settled.</summary>
    public static float[] KWeighted(ReadOnlySpan<float> samples, int sampleRate, bool loop)
    {
        var shelf = KFilter.Shelf(sampleRate);
        var highpass = KFilter.Highpass(sampleRate);
        var output = new float[samples.Length];
        int passes = loop ? 2 : 1;
        for (int p = 0; p < passes; p++)
        {
            for (int i = 0; i < samples.Length; i++) output[i] = highpass.Process(shelf.Process(samples[i]));
        }
        return output;
    }

    private static double[] Blocks(ReadOnlySpan<float> samples, int sampleRate, bool loop)
    {
        var weighted = KWeighted(samples, sampleRate, loop);
        int n = weighted.Length;
        int block = Math.Max(1, (int)Math.Round(BlockSeconds * sampleRate));
        int hop = Math.Max(1, (int)Math.Round(HopSeconds * sampleRate));
        // a one-shot shorter than a block is one block padded with silence
        int count = loop ? Math.Max(1, n / hop) : Math.Max(1, (n - block) / hop + 1);
        var result = new double[count];
        for (int b = 0; b < count; b++)
        {
            double sum = 0;
            int start = b * hop;
            for (int i = 0; i < block; i++)
            {
                int at = start + i;
                if (at >= n)
                {
                    if (!loop) break;
                    at %= n;
                }
                double x = weighted[at];
                sum += x * x;
            }
            result[b] = sum / block;
        }
        return result;
    }

    private static double Lufs(double meanSquare) => meanSquare > 0 ? -0.691 + 10 * Math.Log10(meanSquare) : double.NegativeInfinity;

    /// <summary>The two biquads of K-weighting, designed for any sample rate from their analogue prototypes.</summary>
    private struct KFilter
    {
        private double _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

        public static KFilter Shelf(int sampleRate)
        {
            const double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
            double k = Math.Tan(Math.PI * f0 / sampleRate);
            double vh = Math.Pow(10, gainDb / 20), vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + k / q + k * k;
            return new KFilter
            {
                _b0 = (vh + vb * k / q + k * k) / a0,
                _b1 = 2 * (k * k - vh) / a0,
                _b2 = (vh - vb * k / q + k * k) / a0,
                _a1 = 2 * (k * k - 1) / a0,
                _a2 = (1 - k / q + k * k) / a0,
            };
        }

        public static KFilter Highpass(int sampleRate)
        {
            const double f0 = 38.13547087602444, q = 0.5003270373238773;
            double k = Math.Tan(Math.PI * f0 / sampleRate);
            double a0 = 1 + k / q + k * k;
            return new KFilter { _b0 = 1, _b1 = -2, _b2 = 1, _a1 = 2 * (k * k - 1) / a0, _a2 = (1 - k / q + k * k) / a0 };
        }

        public float Process(float x)
        {
            double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1; _x1 = x;
            _y2 = _y1; _y1 = y;
            return (float)y;
        }
    }
}
