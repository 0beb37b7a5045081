using BenchmarkDotNet.Attributes;
using Engine;
using Vamdra.Core.Runtime.Ticking;

namespace Bench;

/// <summary>
/// One frame of 1,000 objects ticked by the tick manager, against the same objects each running
/// their own Update, in the same run.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TickBenchmarks
{
    private sealed class Ticked : TickableBehaviour
    {
        public float total;
        public override void OnTickableUpdated(float dt) => total += dt;
    }

    private sealed class Updated : Behaviour
    {
        public float total;
        protected override void Update() => total += Time.DeltaTime;
    }

    private const int Count = 1000;
    private World? _ticked;
    private World? _updated;

    [GlobalSetup]
    public void Setup()
    {
        _ticked = new World(new WorldOptions { Seed = 1 });
        _updated = new World(new WorldOptions { Seed = 1 });
        using (_ticked.Enter())
        {
            new GameObject("UpdateManager").AddComponent<TickManager>();
            for (int i = 0; i < Count; i++) new GameObject("t" + i).AddComponent<Ticked>();
        }
        using (_updated.Enter())
            for (int i = 0; i < Count; i++) new GameObject("u" + i).AddComponent<Updated>();
        // past the first frame's Start calls
        _ticked.Step(1f / 60f);
        _updated.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _ticked?.Dispose();
        _updated?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void OwnUpdate() => _updated!.Step(1f / 60f);

    [Benchmark]
    public void TickManagerFrame() => _ticked!.Step(1f / 60f);
}
