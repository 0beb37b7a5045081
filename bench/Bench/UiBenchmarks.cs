/*
 * Setup builds a single world, steps it once and copies the draw commands of that frame into an
 * array. One benchmark replays the array by hand, another runs the engine's draw phase over the
 * live objects, and the third sends a single point through the UI module's raycast. They share
 * that world, and both drawing benchmarks fill its one draw list.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Bench;

/// <summary>
/// The draw phase of the level list (a scroll view over 44 sliced buttons with labels) against
/// the same quads and texts written straight into the draw list, in the same run; and a hit test
/// of one tap on that list.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class UiBenchmarks
{
    private World? _world;
    private UIModule? _ui;
    /// <summary>
    /// Copy of the commands from the frame stepped in Setup; it is only read afterwards, so
    /// clearing the live list leaves the replay input intact.
    /// </summary>
    private DrawCommand[] _flat = [];

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 1 });
        _world.Screen.SetSize(540, 960);
        _world.DrawList.Enabled = true;
        using (_world.Enter())
        {
            var canvasGo = new GameObject("Canvas");
            canvasGo.AddComponent<CanvasScaler>();
            canvasGo.AddComponent<Canvas>();
            var view = Node("View", canvasGo.Transform);
            view.Place(new Vector2(0.5f), new Vector2(900, 1400));
            view.GameObject.AddComponent<RectMask>();
            var content = Node("Content", view.Transform);
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(1, 1);
            content.Pivot = new Vector2(0.5f, 1);
            content.SizeDelta = Vector2.Zero;
            content.GameObject.AddComponent<GridLayout>().CellSize = new Vector2(256, 256);
            view.GameObject.AddComponent<ScrollRect>().Content = content;
            var texture = new Texture("button", 160, 160);
            var sprite = new Sprite("button", texture);
            for (int i = 0; i < 44; i++)
            {
                var item = Node("Item" + i, content.Transform);
                var img = item.GameObject.AddComponent<Image>();
                img.Sprite = sprite;
                img.Type = ImageType.Sliced;
                img.SliceBorder = new Vector4(48, 58, 48, 48);
                item.GameObject.AddComponent<Button>();
                var label = Node("Label", item.Transform);
                label.Stretch();
                label.GameObject.AddComponent<Label>().Text = (i + 1).ToString();
            }
            _ui = _world.Module<UIModule>();
        }
        // The frame must run before the copy below, because the array holds whatever this step
        // drew.
        _world.Step(1f / 60f);
        _flat = _world.DrawList.Commands.ToArray();
    }

    private static UIRect Node(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go.AddComponent<UIRect>();
    }

    [GlobalCleanup]
    public void Cleanup() => _world?.Dispose();

    /// <summary>
    /// Returns the count so that BenchmarkDotNet consumes a result that depends on the work.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int SameCommandsWrittenDirectly()
    {
        var list = _world!.DrawList;
        list.Clear();
        foreach (ref readonly var c in _flat.AsSpan())
        {
            // The clip is state on the list, not an argument of Quad or Text, so it is set again
            // before each command.
            list.CurrentClip = c.Clip;
            // Every kind other than Quad is replayed as text, which relies on such commands
            // carrying a Text and a Font.
            if (c.Kind == DrawKind.Quad) list.Quad(c.Space, c.Texture, c.Source, c.P0, c.P1, c.P2, c.P3, c.Color);
            else list.Text(c.Space, c.Text!, c.Font!, c.FontSize, c.P0, c.Color, c.Align, 0, c.OutlineColor, c.OutlineWidth, c.Rotation);
        }
        return list.Count;
    }

    [Benchmark]
    public int InterfaceDrawPhase()
    {
        _world!.RunDraw();
        return _world.DrawList.Count;
    }

    [Benchmark]
    public bool HitTestOneTap()
    {
        // The point is the centre of the 540 by 960 screen set in Setup.
        using (_world!.Enter()) return _ui!.Raycast(new Vector2(270, 480)) is not null;
    }
}
