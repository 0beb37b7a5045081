using BenchmarkDotNet.Attributes;
using Brevanto;
using Engine;

namespace Bench;

/// <summary>
/// One headless frame of level 24 while it plays (a plank sliding, the apple resting on its cliff under
/// the physics), against an empty frame in the same run. The goal: well under 0.5 ms, nothing allocated.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class Level24Benchmarks
{
    private World? _empty;
    private World? _level;

    [GlobalSetup]
    public void Setup()
    {
        _empty = new World(new WorldOptions { Seed = 1 });
        _empty.Step(1f / 60f);
        _level = new World(new WorldOptions { Seed = 1 });
        using (_level.Enter())
        {
            var root = GameContent.Install(_level).Instantiate("levels/L_024.yaml")
                ?? throw new InvalidOperationException("level 24 did not load");
            var level = root.GetComponent<Level24Manager>()!;
            level.limitTime = 1e9f;
            level.OnStartLevel();
        }
        for (int i = 0; i < 30; i++) _level.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty?.Dispose();
        _level?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _empty!.Step(1f / 60f);

    [Benchmark]
    public void Level24Frame() => _level!.Step(1f / 60f);
}
