namespace Engine.Audio.Synthesis;

/// <summary>The levels of one rendered clip: its peak, its loudness against its target and, for a loop, how far it dips at its seam.</summary>
public sealed record ClipLevels(string Name, string Kind, float Length, float PeakDb, float Loudness, float Target, float? SeamDip)
{
    public static ClipLevels Measure(AudioClip clip, SoundRecipe recipe, SoundMix mix)
    {
        var data = clip.Data;
        float peak = 0;
        foreach (var s in data) peak = Math.Max(peak, Math.Abs(s));
        string kind = recipe.Kind == SoundKind.Music ? "music" : recipe.Loop ? "loop" : "effect";
        return new ClipLevels(clip.Name, kind, clip.Length, 20 * MathF.Log10(peak),
            Synthesis.Loudness.Integrated(data, clip.Frequency, recipe.Loop), mix.TargetFor(recipe) + recipe.Trim,
            recipe.Loop ? LoopSeam.Dip(data, clip.Frequency) : null);
    }
}
