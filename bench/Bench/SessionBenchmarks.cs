using BenchmarkDotNet.Attributes;
using Brevanto;
using Engine;
using Engine.UI;

namespace Bench;

/// <summary>
/// Building the play order of a 44-level catalogue (keys and a stable sort, as the game does)
/// against a plain in-place shuffle of the same list, in the same run.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PlayOrderBenchmarks
{
    private World? _world;
    private GameManager? _manager;
    private List<LevelInfo>? _entries;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 1 });
        _world.Log.Enabled = false;
        _world.Paths.PersistentDataPath = Path.Combine(Path.GetTempPath(), "brevanto-bench-session");
        using (_world.Enter())
        {
            _entries = new List<LevelInfo>();
            for (int i = 0; i < 44; i++)
            {
                var level = GameObject.CreateTemplate("L" + i).AddComponent<LevelDemoManager>();
                level.levelId = i;
                _entries.Add(new LevelInfo { levelPrefab = level });
            }
            var go = new GameObject("GameManager");
            go.SetActive(false);
            _manager = go.AddComponent<GameManager>();
            _manager.gameData = new LevelCollection(_entries);
            go.SetActive(true);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world?.Dispose();

    [Benchmark(Baseline = true)]
    public List<LevelInfo> PlainShuffle()
    {
        var copy = new List<LevelInfo>(_entries!);
        _world!.Random.Shuffle(copy, 1, copy.Count - 1);
        return copy;
    }

    [Benchmark]
    public LevelCollection? SetData()
    {
        using (_world!.Enter()) _manager!.SetData();
        return _manager!.gameDataFinal;
    }
}

/// <summary>
/// One frame of a world whose level counts down and shows its time on the HUD, against the same
/// world with no level running, in the same run. Steady-state frames should allocate nothing.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class LevelFrameBenchmarks
{
    private World? _idle;
    private World? _playing;

    private static World Make(bool withLevel)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        world.Log.Enabled = false;
        using (world.Enter())
        {
            var root = new GameObject("UIManager");
            root.SetActive(false);
            var manager = root.AddComponent<UIManager>();
            manager.isUseBackground = false;
            var hudObject = new GameObject("GamePlay");
            hudObject.Transform.SetParent(root.Transform, false);
            hudObject.AddComponent<UIRect>();
            var hud = hudObject.AddComponent<UIGamePlay>();
            var time = new GameObject("Time").AddComponent<Label>();
            time.Transform.SetParent(hudObject.Transform, false);
            hud.txtTime = time;
            manager.inGamePanel = hud;
            root.SetActive(true);
            if (withLevel)
            {
                var level = new GameObject("Level").AddComponent<LevelDemoManager>();
                level.limitTime = 1e9f;
                level.OnStartLevel();
            }
        }
        for (int i = 0; i < 10; i++) world.Step(1f / 60f);
        return world;
    }

    [GlobalSetup]
    public void Setup()
    {
        _idle = Make(withLevel: false);
        _playing = Make(withLevel: true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _idle?.Dispose();
        _playing?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void NoLevel() => _idle!.Step(1f / 60f);

    [Benchmark]
    public void LevelCountingDown() => _playing!.Step(1f / 60f);
}
