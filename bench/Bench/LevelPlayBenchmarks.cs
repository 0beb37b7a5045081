using BenchmarkDotNet.Attributes;
using Brevanto;
using Engine;

namespace Bench;

/// <summary>
/// One headless frame of a level while it plays, against an empty frame in the same run: level 2 with
/// an egg sliding, 10 with a cutter sliding, 11 in the middle of an endless shuffle, 15 with eight
/// blocks stacked, their cut-off pieces falling and the ninth sliding, 24 with a plank
/// sliding and the apple resting on its cliff, 28 with its cars
/// waiting, 30 with its circles waiting, 36 with pens dropping past a cup moved out of their way, 
/// 40 with its board turning, and the scripted 5, 6, 7, 8, 13, 18, 19, 21 and 26 waiting for their first drag
/// or tap (the fish flopping, the plug's cable hanging, the baby wailing, the bee buzzing), 12 and 17 waiting for theirs, 25
/// with its knife sweeping, 35 and 44 waiting for taps and 38 with its lift riding up and down,
/// 23 with one boat sailing its lane over and over, 22 waiting for its first plug and 39 with its
/// mosquito hopping about, and 27, 29, 31, 32 (its clock ringing and shaking), 33, 34, 41, 42 and 43
/// waiting for their first move.
/// The goal: well under 0.5 ms, nothing allocated frame after frame.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class LevelPlayBenchmarks
{
    private World? _empty;
    private World? _level;

    [Params(2, 5, 6, 7, 8, 10, 11, 12, 13, 15, 17, 18, 19, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31, 32, 33, 34, 35, 36, 38, 39, 40, 41, 42, 43, 44)]
    public int Level;

    [GlobalSetup]
    public void Setup()
    {
        _empty = new World(new WorldOptions { Seed = 1 });
        _empty.Step(1f / 60f);
        _level = new World(new WorldOptions { Seed = 1 });
        using (_level.Enter())
        {
            var root = GameContent.Install(_level).Instantiate($"levels/L_{Level:000}.yaml")
                ?? throw new InvalidOperationException($"level {Level} did not load");
            var level = root.GetComponent<LevelManager>()!;
            level.limitTime = 1e9f;
            level.OnStartLevel();
            switch (level)
            {
                case TapCup cups:
                    cups._swapCup!._swapTime = int.MaxValue;
                    cups._swapCup.StartSwap();
                    break;
                case GameManager15 stack:
                    // eight sloppy drops: the tower stands and every cut-off piece keeps falling
                    stack.targetScore = int.MaxValue;
                    for (int i = 0; i < 8; i++)
                    {
                        stack.activeBlockMovement!.stopMovement();
                        var t = stack.activeBlock!.Transform;
                        t.Position = t.Position with { X = stack.oldBlock!.Transform.Position.X + (i % 2 == 0 ? 0.2f : -0.2f) };
                        stack.Drop();
                    }
                    foreach (var fade in stack.objInstance!.GetComponentsInChildren<FadeObjectInOut>()) fade.Enabled = false;
                    break;
                case LevelManagerAction when root.GetComponentInChildren<TapFruit>() is { } fruit:
                    // a sweep that outlasts the run: the knife keeps crossing
                    fruit.duration = 1e6f;
                    break;
                case TapObjectMove boats:
                    // one boat sails its lane over and over, the others wait at the jetty
                    var red = boats.Transform.Find("Boats/RedBoat")!.GetComponent<MovePath>()!;
                    red.loop = true;
                    _level.Step(1f / 60f);
                    red.MovePathObj();
                    break;
                case Level36Manager pens:
                    pens._penCase!.Transform.Position = new System.Numerics.Vector3(100, -5, 0);
                    pens._hole!.Transform.Position = new System.Numerics.Vector3(100, -5, 0);
                    break;
            }
        }
        // past the first drops and swaps, so every pooled thing exists
        for (int i = 0; i < 600; i++) _level.Step(1f / 60f);
        using (_level.Enter())
            if (EngineObject.FindObjectOfType<LevelManager>() is not { levelState: LevelState.Playing })
                throw new InvalidOperationException($"level {Level} stopped playing during the warm-up");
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
