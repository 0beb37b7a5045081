using BenchmarkDotNet.Attributes;
using Brevanto;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;

namespace Bench;

/// <summary>
/// One frame (update and the draw list) of the level list while it scrolls through 44 levels,
/// against one frame of the HUD over a running level, in the same run. Headless, so it measures
/// the game's own work per frame, not the GPU.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ScreensFrameBenchmarks
{
    private const float Frame = HeadlessGame.Frame;
    private HeadlessGame? _hud, _list;
    private ScrollRect? _scroll;
    private LevelManager? _level;
    private float _position = 1f, _step = -0.01f;

    /// <summary>The game on its home screen with the demo catalogue.</summary>
    private static HeadlessGame Start()
    {
        var game = new HeadlessGame(() => GameManager.Instance!.gameData = Catalogue(World.Current, 44));
        game.Steps(400);
        return game;
    }

    /// <summary>The demo level 44 times over, each with an icon of the shipped art.</summary>
    private static LevelCollection Catalogue(World world, int count)
    {
        var template = world.Module<ContentLibrary>().LoadTemplate("levels/demo.yaml").GetComponent<LevelManager>()!;
        var icon = world.Module<SpriteLibrary>().Load("icons/demo");
        var entries = Enumerable.Range(0, count).Select(i => new LevelInfo { levelPrefab = template, levelIcon = icon, path = $"demo {i}" });
        return new LevelCollection(entries);
    }

    [GlobalSetup]
    public void Setup()
    {
        _hud = Start();
        _level = _hud.Run(() =>
        {
            GameManager.Instance!.StartGame(0, true);
            return GameManager.Instance.levelManager!;
        });
        for (int i = 0; i < 60; i++) _hud.World.Step(Frame);

        _list = Start();
        _scroll = _list.Run(() =>
        {
            var ui = UIManager.Instance!;
            ui.homePanel!.Close();
            ui.listGamePanel!.SetInfo();
            ui.listGamePanel.ShowPanel();
            return ui.listGamePanel.scroll!;
        });
        for (int i = 0; i < 60; i++) _list.World.Step(Frame);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _hud?.Dispose();
        _list?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int HudFrame()
    {
        // the level never runs out of time while it is measured
        _level!.currentTime = _level.limitTime;
        _hud!.World.Step(Frame);
        return _hud.World.DrawList.Count;
    }

    [Benchmark]
    public int ListScrollingFrame()
    {
        _position += _step;
        if (_position <= 0f || _position >= 1f) _step = -_step;
        using (_list!.World.Enter()) _scroll!.VerticalNormalizedPosition = Math.Clamp(_position, 0f, 1f);
        _list.World.Step(Frame);
        return _list.World.DrawList.Count;
    }
}
