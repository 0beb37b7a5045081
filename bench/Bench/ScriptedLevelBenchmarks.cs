using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brevanto;
using Engine;
using Engine.Input;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// One headless frame of a scripted level, seen through the game's camera, against an empty frame in
/// the same run: level 43 with the most actions waiting at once (three drag listeners, three star
/// searches waiting on their hiding things) and level 42 with the match held and moving, so that
/// its three drags test their wicks every frame. The goal: well under 0.5 ms, nothing allocated.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ScriptedLevelBenchmarks
{
    private World? _empty;
    private World? _waiting;
    private World? _held;
    private ScriptedPointerSource? _finger;
    private Vector2 _gripA, _gripB;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _empty = new World(new WorldOptions { Seed = 1 });
        using (_empty.Enter()) AddCamera();
        _empty.Step(1f / 60f);

        _waiting = Open(43);
        for (int i = 0; i < 120; i++) _waiting.Step(1f / 60f);

        _held = Open(42);
        // the colliders join the physics world in the first frames
        for (int i = 0; i < 30; i++) _held.Step(1f / 60f);
        using (_held.Enter())
        {
            var match = EngineObject.FindObjectOfType<LevelManager>()!.Transform.Find("Match")!.Position;
            var cam = Camera.Main!;
            Vector2 Screen(Vector3 p) { var s = cam.WorldToScreenPoint(p); return new Vector2(s.X, s.Y); }
            // the match moves back and forth well clear of the candles
            _gripA = Screen(match);
            _gripB = Screen(match + new Vector3(-0.5f, 0.5f, 0));
            _finger = _held.ScriptedPointers();
            _finger.Down(0, _gripA);
        }
        _held.Step(1f / 60f);
        for (int i = 0; i < 120; i++) HeldStep();
        using (_held.Enter())
            if (EngineObject.FindObjectOfType<VisualFlow.Draggable>() is not { Enabled: true })
                throw new InvalidOperationException("the match was not picked up");
    }

    private static World Open(int number)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        using (world.Enter())
        {
            AddCamera();
            var root = GameContent.Install(world).Instantiate($"levels/L_{number:000}.yaml")
                ?? throw new InvalidOperationException($"level {number} did not load");
            var level = root.GetComponent<LevelManager>()!;
            level.limitTime = 1e9f;
            level.OnStartLevel();
        }
        return world;
    }

    /// <summary>The game scene's camera, so that the fingers meet the level and every frame draws it as the window would.</summary>
    private static void AddCamera()
    {
        World.Current.DrawList.Enabled = true;
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>().OrthographicSize = 10;
    }

    private void HeldStep()
    {
        _finger!.Move(0, (_frame++ & 1) == 0 ? _gripB : _gripA);
        _held!.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty?.Dispose();
        _waiting?.Dispose();
        _held?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _empty!.Step(1f / 60f);

    [Benchmark]
    public void MostActionsWaiting() => _waiting!.Step(1f / 60f);

    [Benchmark]
    public void DragHeld() => HeldStep();
}
