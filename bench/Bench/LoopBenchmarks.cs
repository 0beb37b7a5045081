using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;
using Engine.Tasks;
using Engine.Tweens;

namespace Bench;

/// <summary>
/// One frame of the world's loop with many behaviours, running tweens and pending wait-until tasks,
/// each against a bare loop doing the same arithmetic on plain arrays in the same run.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class LoopBenchmarks
{
    private const int BehaviourCount = 1_000;
    private const int TweenCount = 5_000;
    private const int WaitCount = 1_000;
    private const float Frame = 1f / 60f;
    private const float TweenSeconds = 2f;

    private World _behaviours = null!, _tweens = null!, _waits = null!, _all = null!;
    private CancellationTokenSource _cts = null!;

    // the bare loops' state
    private readonly float[] _phase = new float[BehaviourCount];
    private readonly float[] _sum = new float[BehaviourCount];
    private readonly Vector3[] _positions = new Vector3[TweenCount];
    private readonly Vector3[] _targets = new Vector3[TweenCount];
    private float _tweenClock, _writeClock;
    private Transform[] _movers = [];
    private Func<bool>[] _predicates = [];
    private bool _released = false; // nothing releases the waits: they stay pending for the whole run

    private sealed class Spinner : Behaviour
    {
        public float Phase;
        public float Sum;
        protected override void Update()
        {
            Phase += 0.01f;
            Sum += MathF.Sin(Phase);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _cts = new CancellationTokenSource();
        _behaviours = Make(behaviours: true, tweens: false, waits: false);
        _tweens = Make(behaviours: false, tweens: true, waits: false);
        _waits = Make(behaviours: false, tweens: false, waits: true);
        _all = Make(behaviours: true, tweens: true, waits: true);
        _predicates = new Func<bool>[WaitCount];
        for (int i = 0; i < WaitCount; i++) _predicates[i] = () => _released;
        for (int i = 0; i < TweenCount; i++) _targets[i] = new Vector3(i % 100, i / 100, 0);
        _movers = _tweens.Objects.Select(o => o.Transform).ToArray();
    }

    private World Make(bool behaviours, bool tweens, bool waits)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        world.Log.Enabled = false;
        using (world.Enter())
        {
            if (behaviours)
                for (int i = 0; i < BehaviourCount; i++) new GameObject("spinner").AddComponent<Spinner>();
            if (tweens)
                for (int i = 0; i < TweenCount; i++)
                    new GameObject("mover").Transform
                        .TweenLocalPosition(new Vector3(i % 100, i / 100, 0), TweenSeconds)
                        .SetLoops(-1, LoopType.Yoyo);
            if (waits)
                for (int i = 0; i < WaitCount; i++) FrameTasks.WaitUntil(() => _released, _cts.Token);
        }
        // warm: starts, first tween values, wait lists
        for (int i = 0; i < 10; i++) world.Step(Frame);
        return world;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _cts.Cancel();
        foreach (var w in new[] { _behaviours, _tweens, _waits, _all }) w.Dispose();
    }

    // ---- behaviours ----

    [Benchmark(Baseline = true), BenchmarkCategory("Behaviours")]
    public float BareBehaviours() => BareBehaviourWork();

    [Benchmark, BenchmarkCategory("Behaviours")]
    public void FrameWithBehaviours() => _behaviours.Step(Frame);

    // ---- tweens ----

    [Benchmark(Baseline = true), BenchmarkCategory("Tweens")]
    public float BareTweens() => BareTweenWork();

    [Benchmark, BenchmarkCategory("Tweens")]
    public void FrameWithTweens() => _tweens.Step(Frame);

    // the floor under the tween frame: only writing the same moves into the same 5,000 transforms,
    // which live scattered among their objects, where the bare loop writes one packed array
    [Benchmark, BenchmarkCategory("Tweens")]
    public float WriteTweenedTransforms() => WriteTransforms();

    // the same tween frame against that floor as its baseline: the tween machinery's own cost (goal: within 2x)
    [Benchmark(Baseline = true), BenchmarkCategory("TweenFloor")]
    public float TweenFloor() => WriteTransforms();

    [Benchmark, BenchmarkCategory("TweenFloor")]
    public void TweenFrameOverFloor() => _tweens.Step(Frame);

    // ---- pending waits ----

    [Benchmark(Baseline = true), BenchmarkCategory("Waits")]
    public int BareWaits() => BareWaitWork();

    [Benchmark, BenchmarkCategory("Waits")]
    public void FrameWithWaits() => _waits.Step(Frame);

    // ---- all together ----

    [Benchmark(Baseline = true), BenchmarkCategory("All")]
    public float BareAll() => BareBehaviourWork() + BareTweenWork() + BareWaitWork();

    [Benchmark, BenchmarkCategory("All")]
    public void FrameWithAll() => _all.Step(Frame);

    private float BareBehaviourWork()
    {
        float total = 0;
        for (int i = 0; i < BehaviourCount; i++)
        {
            _phase[i] += 0.01f;
            _sum[i] += MathF.Sin(_phase[i]);
            total += _sum[i];
        }
        return total;
    }

    private float WriteTransforms()
    {
        _writeClock += Frame;
        float q = _writeClock % (2f * TweenSeconds);
        float local = q < TweenSeconds ? q / TweenSeconds : 2f - q / TweenSeconds;
        float eased = 1f - (1f - local) * (1f - local);
        var movers = _movers;
        for (int i = 0; i < movers.Length; i++) movers[i].LocalPosition = Vector3.Zero + (_targets[i] - Vector3.Zero) * eased;
        return movers[^1].LocalPosition.X;
    }

    private float BareTweenWork()
    {
        // the same ping-pong of an out-quad move, from the origin to each target and back
        _tweenClock += Frame;
        float q = _tweenClock % (2f * TweenSeconds);
        float local = q < TweenSeconds ? q / TweenSeconds : 2f - q / TweenSeconds;
        float eased = 1f - (1f - local) * (1f - local);
        for (int i = 0; i < TweenCount; i++) _positions[i] = Vector3.Zero + (_targets[i] - Vector3.Zero) * eased;
        return _positions[TweenCount - 1].X;
    }

    private int BareWaitWork()
    {
        int ready = 0;
        for (int i = 0; i < WaitCount; i++) if (_predicates[i]()) ready++;
        return ready;
    }
}
