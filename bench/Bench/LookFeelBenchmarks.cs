using BenchmarkDotNet.Attributes;
using Brevanto;
using Engine;
using Vamdra.Ads;

namespace Bench;

/// <summary>
/// One frame (update and the draw list) of a level with its first-touch hint showing, and of the
/// win screen while it makes its entrance (restarted as it ends), against one idle frame of the
/// same level with the hint gone, in the same run. Headless: the game's own work per frame.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class LookFeelBenchmarks
{
    private const float Frame = 1f / 60f;
    private const int Level = 5;
    private Game? _idle, _hint, _win, _winRest;
    private WinEntrance? _entrance;
    private int _frames;

    private sealed class Game : IDisposable
    {
        private readonly string _data = Directory.CreateTempSubdirectory("brevanto-bench-").FullName;

        public Game()
        {
            World = GameWorld.Create(new GameOptions { DataDir = _data, Seed = 1, Mute = true, Environment = new Dictionary<string, string>() });
            World.Screen.SetSize(540, 960);
            World.DrawList.Enabled = true;
            World.Log.KeepEntries = false;
            World.Scenes.Loaded += index =>
            {
                if (index != GameScenes.Game) return;
                using var scope = World.Enter();
                AdManager.Instance?.OnFake(false, true, false, true);
            };
            GameWorld.Start(World);
            // the loading bar, then the game scene (start-up work may come back late on a busy machine)
            for (int i = 0; i < 400 || (i < 4000 && Run(() => UIManager.Instance?.homePanel?.IsVisible() != true)); i++)
            {
                World.Step(Frame);
                if (i >= 400) Thread.Sleep(1);
            }
            if (!Run(() => GameManager.Instance!.StartAuthoredLevel(Level))) throw new InvalidOperationException($"level {Level} did not start");
            Steps(60);
        }

        private LevelManager? _level;

        public World World { get; }
        public LevelManager LevelManager => Run(() => GameManager.Instance!.levelManager!);

        public T Run<T>(Func<T> f)
        {
            using var scope = World.Enter();
            return f();
        }

        public void Steps(int n)
        {
            for (int i = 0; i < n; i++) World.Step(Frame);
        }

        /// <summary>One frame of play that never runs out of time.</summary>
        public int Step()
        {
            _level ??= LevelManager;
            _level.currentTime = _level.limitTime;
            World.Step(Frame);
            return World.DrawList.Count;
        }

        public void Dispose()
        {
            World.Dispose();
            try { Directory.Delete(_data, true); } catch (IOException) { }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _idle = new Game();
        _idle.Run(() => { _idle.LevelManager.GetComponentInChildren<GestureHint>()!.Finish(); return 0; });
        _idle.Steps(60);

        _hint = new Game();

        _win = new Game();
        _entrance = _win.Run(() =>
        {
            _win.LevelManager.OnFinishLevel(true);
            return UIManager.Instance!.winPanel!.entrance!;
        });
        _win.Steps(120);

        _winRest = new Game();
        _winRest.Run(() => { _winRest.LevelManager.OnFinishLevel(true); return 0; });
        _winRest.Steps(180);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _idle?.Dispose();
        _hint?.Dispose();
        _win?.Dispose();
        _winRest?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int IdleLevelFrame() => _idle!.Step();

    [Benchmark]
    public int LevelWithHintFrame() => _hint!.Step();

    [Benchmark]
    public int WinEntranceFrame()
    {
        // the entrance starts over as it ends, so every frame measured is one of the entrance
        if (++_frames % 40 == 0) using (_win!.World.Enter()) _entrance!.Restart();
        _win!.World.Step(Frame);
        return _win.World.DrawList.Count;
    }

    [Benchmark]
    public int WinScreenAtRestFrame()
    {
        _winRest!.World.Step(Frame);
        return _winRest.World.DrawList.Count;
    }
}
