using BenchmarkDotNet.Attributes;
using Brevanto;
using Engine;

namespace Bench;

/// <summary>
/// One headless frame of each timing level while it plays (its markers, springs, lifts or fire on the
/// move, seen through the game's camera so every sprite goes into the draw list), against an empty frame in the same run. The goal:
/// well under 0.5 ms, nothing allocated.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class LevelTimingBenchmarks
{
    private World? _empty;
    private World? _level;

    [Params(1, 3, 4, 9, 14, 16, 20, 37)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _empty = new World(new WorldOptions { Seed = 1 });
        using (_empty.Enter()) AddCamera();
        _empty.Step(1f / 60f);
        _level = new World(new WorldOptions { Seed = 1 });
        using (_level.Enter())
        {
            AddCamera();
            var root = GameContent.Install(_level).Instantiate($"levels/L_{Level:000}.yaml")
                ?? throw new InvalidOperationException($"level {Level} did not load");
            var level = root.GetComponent<LevelManager>()!;
            level.limitTime = 1e9f;
            level.OnStartLevel();
        }
        for (int i = 0; i < 30; i++) _level.Step(1f / 60f);
    }

    /// <summary>The game scene's camera, so that every frame draws the level as the window would.</summary>
    private static void AddCamera()
    {
        World.Current.DrawList.Enabled = true;   // as the desktop drawing turns it on
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
        camera.AddComponent<Engine.Rendering.Camera>().OrthographicSize = 10;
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
    public void LevelFrame() => _level!.Step(1f / 60f);
}
