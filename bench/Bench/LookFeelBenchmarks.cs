using BenchmarkDotNet.Attributes;
using Brevanto;
using Engine;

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
    private const float Frame = HeadlessGame.Frame;
    private const int Level = 5;
    private Game? _idle, _hint, _win, _winRest;
    private WinEntrance? _entrance;
    private int _frames;

    /// <summary>The game with the level started and past its first second.</summary>
    private sealed class Game : HeadlessGame
    {
        private LevelManager? _level;

        public Game()
        {
            ToHome();
            if (!Run(() => GameManager.Instance!.StartAuthoredLevel(Level))) throw new InvalidOperationException($"level {Level} did not start");
            Steps(60);
        }

        public LevelManager LevelManager => Run(() => GameManager.Instance!.levelManager!);

        /// <summary>One frame of play that never runs out of time.</summary>
        public int Step()
        {
            _level ??= LevelManager;
            _level.currentTime = _level.limitTime;
            World.Step(Frame);
            return World.DrawList.Count;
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
