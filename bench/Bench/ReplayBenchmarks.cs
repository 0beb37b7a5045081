using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brevanto;
using Engine;
using Engine.Input;
using Engine.Replays;

namespace Bench;

/// <summary>
/// What recording costs: one frame of the game on level 2 (its egg sliding, the HUD and banner up)
/// with a finger held and moving every frame, so a line is written and handed to the file every
/// frame, against the same frame unrecorded.
/// The goal: under 2 % more, nothing allocated frame after frame.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class RecordingBenchmarks
{
    private World? _plain;
    private World? _recorded;
    private ReplayRecorder? _recorder;
    private string? _file;
    private float _x;

    [GlobalSetup]
    public void Setup()
    {
        _plain = Level();
        _recorded = Level();
        _file = Path.Combine(Path.GetTempPath(), $"brevanto-bench-{Environment.ProcessId}.replay");
        _recorder = new ReplayRecorder(_recorded, new ReplayWriter(File.Create(_file), new ReplayHeader { Build = "bench", Width = 540, Height = 960 }));
        for (int i = 0; i < 120; i++)
        {
            PlainFrame();
            RecordedFrame();
        }
    }

    private readonly List<string> _folders = new();

    // the whole game opened on level 2 as --level 2 opens it, past its start, a finger held in a corner
    private World Level()
    {
        var folder = Directory.CreateTempSubdirectory("brevanto-bench-rec-").FullName;
        _folders.Add(folder);
        var world = GameWorld.Create(new GameOptions { DataDir = folder, Seed = 1, Level = 2, Mute = true, Environment = new Dictionary<string, string>() });
        world.Screen.SetSize(540, 960);
        GameWorld.Start(world);
        for (int i = 0; i < 120; i++) world.Step(1f / 60f);
        using (world.Enter())
        {
            if (EngineObject.FindObjectOfType<LevelManager>() is not { } level) throw new InvalidOperationException("level 2 did not open");
            level.limitTime = 1e9f;
            world.ScriptedPointers().Down(0, new Vector2(10, 950));
        }
        world.Step(1f / 60f);
        return world;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _recorder?.Dispose();
        _plain?.Dispose();
        _recorded?.Dispose();
        if (_file is not null) File.Delete(_file);
        foreach (var f in _folders) Directory.Delete(f, recursive: true);
    }

    private void Move(World world)
    {
        _x = _x >= 100 ? 10 : _x + 0.5f;
        using (world.Enter()) world.ScriptedPointers().Move(0, new Vector2(_x, 950));
    }

    [Benchmark(Baseline = true)]
    public void PlainFrame()
    {
        Move(_plain!);
        _plain!.Step(1f / 60f);
    }

    [Benchmark]
    public void RecordedFrame()
    {
        Move(_recorded!);
        _recorded!.Step(1f / 60f);
    }
}

/// <summary>
/// Replaying 30 s of level 36 without a window, from building the world to the last frame, against
/// building the same world and running no frame. The goal: under a second.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ReplayBenchmarks
{
    private Replay? _replay;
    private string? _folder;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("brevanto-bench-replay-").FullName;
        var file = Path.Combine(_folder, "run.replay");
        using (var world = GameWorld.Create(new GameOptions { DataDir = Path.Combine(_folder, "rec"), Seed = 3, Level = 36, Mute = true, Environment = new Dictionary<string, string>() }))
        {
            world.Screen.SetSize(540, 960);
            using var recorder = GameReplay.Record(world, GameReplay.OpenRecording(file), 36);
            GameWorld.Start(world);
            var pointers = world.ScriptedPointers();
            // a finger that goes down, sweeps back and forth and lifts, again and again
            for (int frame = 0; frame < 30 * 60; frame++)
            {
                int phase = frame % 120;
                using (world.Enter())
                {
                    var at = new Vector2(100 + phase * 3, 700);
                    if (phase == 10) pointers.Down(0, at);
                    else if (phase is > 10 and < 100) pointers.Move(0, at);
                    else if (phase == 100) pointers.Up(0);
                }
                world.Step(1f / 60f);
            }
            world.Quit();
        }
        _replay = ReplayReader.ReadFile(file);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_folder is not null) Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void BuildOnly()
    {
        using var world = GameReplay.CreateWorld(_replay!, Path.Combine(_folder!, "build"), environment: new Dictionary<string, string>());
    }

    [Benchmark]
    public void Replay30Seconds()
    {
        using var world = GameReplay.CreateWorld(_replay!, Path.Combine(_folder!, "play"), environment: new Dictionary<string, string>());
        GameReplay.PlayHeadless(world, _replay!);
    }
}
