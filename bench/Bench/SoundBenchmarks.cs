using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Audio;
using Engine.Audio.Synthesis;

namespace Bench;

/// <summary>
/// Synthesising the whole shipped sound bank (what the game does off the main thread at start),
/// against the loudness measure that mixing adds to it, over the same clips in the same run.
/// </summary>
[MemoryDiagnoser]
public class SoundBenchmarks
{
    private SoundRecipe[] _recipes = [];
    private AudioClip[] _clips = [];
    private SoundMix _mix = SoundMix.Default;

    [GlobalSetup]
    public void Setup()
    {
        var bank = SoundBank.LoadFolder(Path.Combine(AppPaths.FindContentRoot(), "sounds"));
        _mix = bank.Mix;
        _recipes = bank.Names.Order(StringComparer.Ordinal).Select(n => bank.Recipe(n)!).ToArray();
        _clips = _recipes.Select(r => SoundSynthesizer.Render(r, _mix)).ToArray();
    }

    [Benchmark(Baseline = true)]
    public int RenderBank()
    {
        int samples = 0;
        foreach (var r in _recipes) samples += SoundSynthesizer.Render(r, _mix).Samples;
        return samples;
    }

    [Benchmark]
    public float MeasureBank()
    {
        float sum = 0;
        for (int i = 0; i < _clips.Length; i++) sum += Loudness.Integrated(_clips[i].Data, _clips[i].Frequency, _recipes[i].Loop);
        return sum;
    }
}
