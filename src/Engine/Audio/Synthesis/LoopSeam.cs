namespace Engine.Audio.Synthesis;

/// <summary>
/// How much quieter a loop gets where it joins itself. The loop's K-weighted loudness is taken in
/// 20 ms blocks every 5 ms, round and round. The seam is the run of blocks that touch the join or
/// the crossfade after it; every other block is the inside. The dip is how far the seam's quietest
/// block falls under the inside's quietest, so a loop's own wobble (a tremolo, crackles, a rest at
/// the end of each bar of a tune) is not taken for a fault, while a pulse at the seam, quieter
/// than anything else in the loop, is.
/// </summary>
public static class LoopSeam
{
    public const float BlockSeconds = 0.02f;
    public const float HopSeconds = 0.005f;
    /// <summary>Seconds after the join that a crossfade may reach.</summary>
    public const float SeamSeconds = SoundSynthesizer.LoopCrossfadeSeconds;

    /// <summary>The dip in dB (zero or less when the seam is no quieter than the inside).</summary>
    public static float Dip(ReadOnlySpan<float> samples, int sampleRate)
    {
        var weighted = Loudness.KWeighted(samples, sampleRate, loop: true);
        int n = weighted.Length;
        int block = Math.Min(n, (int)Math.Round(BlockSeconds * sampleRate));
        int hop = Math.Max(1, (int)Math.Round(HopSeconds * sampleRate));
        int count = Math.Max(1, n / hop);
        var levels = new double[count];
        for (int b = 0; b < count; b++)
        {
            double sum = 0;
            int start = b * hop;
            for (int i = 0; i < block; i++)
            {
                double x = weighted[(start + i) % n];
                sum += x * x;
            }
            levels[b] = 10 * Math.Log10(Math.Max(sum / block, 1e-20));
        }

        // the seam: blocks from the one that first reaches over the join to the end of the crossfade
        int before = (block + hop - 1) / hop;
        int after = (int)Math.Round(SeamSeconds * sampleRate) / hop;
        double seamMin = double.PositiveInfinity, insideMin = double.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            bool seam = i <= after || i >= count - before;
            if (seam) seamMin = Math.Min(seamMin, levels[i]);
            else insideMin = Math.Min(insideMin, levels[i]);
        }
        return double.IsPositiveInfinity(insideMin) ? 0 : (float)(insideMin - seamMin);
    }
}
