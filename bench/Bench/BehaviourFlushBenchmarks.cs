using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Engine;

namespace Bench;

/// <summary>
/// One frame that adds N behaviours to a world already running N ordinary ones: behaviours of an
/// earlier execution order, which land in front of everything already there, against ordinary ones,
/// which land behind, in the same run. Each invocation starts from a fresh world.
/// </summary>
[Config(typeof(OneShotConfig))]
[MemoryDiagnoser]
public class BehaviourFlushBenchmarks
{
    private sealed class OneShotConfig : ManualConfig
    {
        public OneShotConfig() => AddJob(Job.ShortRun.WithInvocationCount(1).WithUnrollFactor(1).WithIterationCount(9));
    }

    private sealed class Ordinary : Behaviour
    {
        public int Frames;
        protected override void Update() => Frames++;
    }

    [ExecutionOrder(-100)]
    private sealed class Early : Behaviour
    {
        public int Frames;
        protected override void Update() => Frames++;
    }

    [Params(8_000, 32_000)]
    public int Count;

    private World? _world;
    private GameObject[] _hosts = [];

    [IterationSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 1 });
        _world.Log.Enabled = false;
        _hosts = new GameObject[Count];
        using (_world.Enter())
            for (int i = 0; i < Count; i++)
            {
                _hosts[i] = new GameObject("b");
                _hosts[i].AddComponent<Ordinary>();
            }
        _world.Step(1f / 60f);
    }

    [IterationCleanup]
    public void Cleanup() => _world?.Dispose();

    [Benchmark(Baseline = true)]
    public void AddOrdinary() => AddAndStep<Ordinary>();

    [Benchmark]
    public void AddEarly() => AddAndStep<Early>();

    private void AddAndStep<T>() where T : Behaviour, new()
    {
        var world = _world!;
        using (world.Enter())
            for (int i = 0; i < _hosts.Length; i++) _hosts[i].AddComponent<T>();
        world.Step(1f / 60f);
    }
}
