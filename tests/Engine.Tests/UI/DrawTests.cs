/*
 * Checks the draw commands a UI scene emits: order, geometry, colour, clipping, text lines and
 * overlay marks. Tests build a UiScene, change its objects inside Host.Run, then call Frame to run
 * one frame and compare the resulting commands with values worked out by hand. Screen coordinates
 * start at the top left with Y pointing down, while element positions count Y upwards. At 1080 ×
 * 1920 one canvas unit is one pixel. The last two tests instead count text measurements and
 * allocated bytes over repeated frames.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public class DrawTests
{
    private static DrawCommand[] Frame(UiScene ui)
    {
        // Must be on before the frame runs. The copy made by ToArray lets a result be compared
        // with a later frame.
        ui.World.DrawList.Enabled = true;
        ui.Host.Frames(1);
        return ui.World.DrawList.Commands.ToArray();
    }

    private static Sprite Panel() => new("panel", new Texture("panel", 120, 120), 96f);

    [Fact]
    public void Canvases_draw_by_sorting_order_and_each_in_hierarchy_order()
    {
        using var ui = new UiScene(540, 960);
        var back = ui.Element("back", new(0.5f, 0.5f), new(100, 100));
        var front = ui.Element("front", new(0.5f, 0.5f), new(50, 50), parent: back.Transform);
        var overlay = ui.Host.Run(() =>
        {
            var go = new GameObject("Overlay");
            go.AddComponent<CanvasScaler>();
            var c = go.AddComponent<Canvas>();
            c.SortingOrder = 10;
            var img = new GameObject("dim").AddComponent<Image>();
            img.Transform.SetParent(go.Transform, false);
            img.Color = Color.Red;
            back.GameObject.AddComponent<Image>().Color = Color.Green;
            front.GameObject.AddComponent<Image>().Color = Color.Blue;
            return c;
        });
        ui.Host.Run(() => ui.Canvas.SortingOrder = 20);
        var colours = Frame(ui).Where(c => c.Space == DrawSpace.Screen).Select(c => c.Color).ToArray();
        Assert.Equal([Color.Red, Color.Green, Color.Blue], colours);

        // Only the overlay's order changes, from 10 to 30 against 20, so red moves from first to
        // last while parent green stays ahead of child blue. Red was also the first image added,
        // so this half is what rules out creation order.
        ui.Host.Run(() => overlay.SortingOrder = 30);
        colours = Frame(ui).Select(c => c.Color).ToArray();
        Assert.Equal([Color.Green, Color.Blue, Color.Red], colours);
    }

    [Fact]
    public void Everything_under_a_system_overlay_is_marked_so_captures_leave_it_out()
    {
        using var ui = new UiScene(540, 960);
        var game = ui.Element("game", new(0.5f, 0.5f), new(100, 100));
        var preview = ui.Element("preview", new(0.5f, 0.5f), new(80, 80));
        var frame = ui.Element("frame", new(0.5f, 0.5f), new(60, 60), parent: preview.Transform);
        var after = ui.Element("after", new(0.5f, 0.5f), new(40, 40));
        // The mark sits on preview alone. Its child frame has to inherit it, while after, a
        // sibling that draws later, must come out unmarked, which shows that the mark ends with
        // the branch.
        ui.Host.Run(() =>
        {
            game.GameObject.AddComponent<Image>().Color = Color.Green;
            preview.GameObject.AddComponent<SystemOverlay>();
            preview.GameObject.AddComponent<Image>().Color = Color.Red;
            frame.GameObject.AddComponent<Label>().Text = "cam";
            after.GameObject.AddComponent<Image>().Color = Color.Blue;
        });
        var commands = Frame(ui).Where(c => c.Space == DrawSpace.Screen).ToArray();
        Assert.Equal([(Color.Green, false), (Color.Red, true), (Color.Blue, false)],
            commands.Where(c => c.Kind == DrawKind.Quad).Select(c => (c.Color, c.Overlay)));
        // Assert.All passes on an empty sequence, so this check is needed to prove that the label
        // drew any text.
        Assert.Contains(commands, c => c.Kind == DrawKind.Text);
        Assert.All(commands.Where(c => c.Kind == DrawKind.Text), c => Assert.True(c.Overlay));
    }

    [Fact]
    public void Sliced_image_keeps_its_corners_and_shrinks_them_when_too_small()
    {
        using var ui = new UiScene(1080, 1920);
        var r = ui.Element("panel", new(0, 1), new(600, 300), pivot: new Vector2(0, 1));
        ui.Host.Run(() =>
        {
            var img = r.GameObject.AddComponent<Image>();
            img.Sprite = Panel();
            img.Type = ImageType.Sliced;
            img.SliceBorder = new Vector4(40, 50, 40, 40);
        });
        var quads = Frame(ui);
        Assert.Equal(9, quads.Length);
        // top-left corner: 40 wide, 40 tall, showing the sprite's top-left 40 × 40 pixels
        var tl = quads.Single(q => q.P0 == Vector2.Zero);
        Assert.Equal(new Vector2(40, 40), tl.P2);
        Assert.Equal(new Vector4(0, 0, 40, 40), tl.Source);
        // bottom-right corner keeps its 50-pixel bottom edge
        var br = quads.Single(q => q.P2 == new Vector2(600, 300));
        Assert.Equal(new Vector2(560, 250), br.P0);
        // Source holds x, y, width and height in texture pixels from the top left: 120 - 40 = 80
        // across, 120 - 50 = 70 down.
        Assert.Equal(new Vector4(80, 70, 40, 50), br.Source);

        // a rectangle thinner than its two borders scales them down together
        ui.Host.Run(() => r.SizeDelta = new Vector2(40, 300));
        var thin = Frame(ui);
        Assert.All(thin, q => Assert.InRange(q.P1.X, 0, 40.001f));
        // The side borders need 40 + 40 = 80 but the width is 40, so both are halved and the left
        // column ends at 20.
        Assert.Contains(thin, q => q.P0.X == 0 && q.P1.X == 20);
    }

    /// <summary>
    /// The bar is 200 × 100 and 0.3 full. Origin 0 is the left or bottom edge, origin 1 the
    /// opposite one, so a fill from the right starts at 200 - 60 = 140 and one from the bottom at
    /// 100 - 30 = 70.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, new float[] { 0, 0, 60, 100 })]
    [InlineData(FillMethod.Horizontal, 1, new float[] { 140, 0, 60, 100 })]
    [InlineData(FillMethod.Vertical, 0, new float[] { 0, 70, 200, 30 })]
    [InlineData(FillMethod.Vertical, 1, new float[] { 0, 0, 200, 30 })]
    public void Straight_fills_show_the_filled_part_from_their_origin(FillMethod method, int origin, float[] expected)
    {
        using var ui = new UiScene(1080, 1920);
        var r = ui.Element("bar", new(0, 1), new(200, 100), pivot: new Vector2(0, 1));
        ui.Host.Run(() =>
        {
            var img = r.GameObject.AddComponent<Image>();
            img.Type = ImageType.Filled;
            img.FillMethod = method;
            img.FillOrigin = origin;
            img.FillAmount = 0.3f;
        });
        var q = Assert.Single(Frame(ui));
        LayoutTests.AssertRect(new Vector4(expected[0], expected[1], expected[2], expected[3]), new Vector4(q.P0, q.P2.X - q.P0.X, q.P2.Y - q.P0.Y));
    }

    /// <summary>
    /// Amounts are multiples of an eighth because lines from the centre at every 45° cut a square
    /// into eight equal triangles. Only there is the share of area equal to the share of the turn,
    /// for example 0.375 × 8 = 3 triangles.
    /// </summary>
    [Theory]
    [InlineData(2, true, 0.25f, 2)]  // from the top, clockwise: the top-right quarter
    [InlineData(0, false, 0.5f, 4)]  // from the bottom, counter-clockwise: the right half
    [InlineData(1, true, 0.375f, 3)]
    [InlineData(3, true, 0.875f, 7)]
    public void Radial_fill_covers_its_share_of_the_square(int origin, bool clockwise, float amount, int eighths)
    {
        using var ui = new UiScene(1080, 1920);
        AddRing(ui, origin, clockwise, amount);
        var quads = Frame(ui);
        float area = quads.Sum(q => Area(q));
        Assert.Equal(400 * 400 * eighths / 8f, area, 0);

        if (origin == 2 && clockwise)
            Assert.All(quads, q => Assert.True(q.P0.X >= 539.9f && q.P2.Y <= 960.1f, "inside the top-right quarter"));
    }

    /// <summary>A 400 × 400 radially filled image in the middle of the screen.</summary>
    private static void AddRing(UiScene ui, int origin, bool clockwise, float amount)
    {
        var r = ui.Element("ring", new(0.5f, 0.5f), new(400, 400));
        ui.Host.Run(() =>
        {
            var img = r.GameObject.AddComponent<Image>();
            img.Type = ImageType.Filled;
            img.FillMethod = FillMethod.Radial360;
            img.FillOrigin = origin;
            img.FillClockwise = clockwise;
            img.FillAmount = amount;
        });
    }

    [Fact]
    public void Radial_fill_between_corners_stays_inside_its_wedge()
    {
        using var ui = new UiScene(1080, 1920);
        AddRing(ui, origin: 2, clockwise: true, amount: 0.1f); // from the top, 36° clockwise from straight up
        var center = new Vector2(540, 960);
        foreach (var q in Frame(ui))
            foreach (var p in new[] { q.P0, q.P1, q.P2, q.P3 })
            {
                var d = p - center;
                if (d.Length() < 0.01f) continue;
                // Swapping the arguments and negating Y measures the angle from straight up
                // instead of from the right: an offset of (0, -200) gives 0° and (200, 0) gives
                // 90°.
                float fromUp = MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI; // clockwise from straight up on screen
                Assert.InRange(fromUp, -0.01f, 36.01f);
            }
    }

    [Fact]
    public void Group_alpha_and_disabled_buttons_change_what_is_drawn()
    {
        using var ui = new UiScene(540, 960);
        var panel = ui.Element("panel", new(0.5f, 0.5f), new(600, 600));
        var b = ui.Button("b", new(0.5f, 0.5f), new(200, 100), parent: panel.Transform);
        ui.Host.Run(() =>
        {
            panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
            b.GetComponent<Image>()!.Color = new Color(1, 1, 1, 0.8f);
        });
        // The alphas multiply, 0.8 × 0.5 = 0.4. The panel has no image, so the button's quad is
        // the single command.
        Assert.Equal(0.4f, Assert.Single(Frame(ui)).Color.A, 4);

        ui.Host.Run(() => b.Interactable = false);
        var grey = Assert.Single(Frame(ui)).Color;
        Assert.True(grey.R < 1 && grey.A < 0.4f, $"disabled buttons are greyed: {grey}");

        ui.Host.Run(() => panel.GameObject.GetComponent<CanvasGroup>()!.Alpha = 0);
        Assert.Empty(Frame(ui));
    }

    [Fact]
    public void Pressed_button_sinks_and_shrinks_while_held()
    {
        using var ui = new UiScene(1080, 1920);
        ui.Button("b", new(0.5f, 0.5f), new(400, 200));
        var up = Assert.Single(Frame(ui));
        ui.Host.Run(() => ui.World.Module<UIInput>().PointerDown(7, new Vector2(540, 960)));
        Frame(ui);
        ui.Host.Frames(10);
        var down = Assert.Single(Frame(ui));
        Assert.Equal(400 * Selectable.PressScale, down.P1.X - down.P0.X, 2);
        // Shrinking about the centre lowers the top edge by half the lost height, 200 × (1 -
        // PressScale) / 2, and PressSink then moves the whole button further down.
        Assert.Equal(up.P0.Y + 200 * (1 - Selectable.PressScale) / 2 + Selectable.PressSink, down.P0.Y, 2);

        ui.Host.Run(() => ui.World.Module<UIInput>().PointerUp(7, new Vector2(540, 960)));
        ui.Host.Frames(10);
        Assert.Equal(up.P0, Assert.Single(Frame(ui)).P0);
    }

    [Fact]
    public void Masked_children_carry_the_clip_of_the_mask()
    {
        using var ui = new UiScene(1080, 1920);
        var view = ui.Element("view", new(0.5f, 0.5f), new(600, 400));
        // The mask spans 760 to 1160 down the screen. Positive Y is up, so item covers 730 to 830
        // and crosses the top edge, while outside covers 610 to 710 and misses the mask.
        var item = ui.Element("item", new(0.5f, 0.5f), new(100, 100), new(0, 180), view.Transform);
        var outside = ui.Element("outside", new(0.5f, 0.5f), new(100, 100), new(0, 300), view.Transform);
        ui.Host.Run(() =>
        {
            view.GameObject.AddComponent<RectMask>();
            view.GameObject.AddComponent<Image>();
            item.GameObject.AddComponent<Image>();
            outside.GameObject.AddComponent<Image>();
        });
        var cmds = Frame(ui);
        Assert.Equal(2, cmds.Length);                           // wholly outside the mask draws nothing
        Assert.Equal(default, cmds[0].Clip);                   // the mask's own picture is not clipped
        Assert.Equal(new Vector4(240, 760, 600, 400), cmds[1].Clip);
    }

    [Fact]
    public void Label_wraps_at_its_width_and_places_lines_by_alignment()
    {
        using var ui = new UiScene(1080, 1920);
        var r = ui.Element("Prompt", new(0.5f, 0.5f), new(560, 400));
        var label = ui.Host.Run(() =>
        {
            var l = r.GameObject.AddComponent<Label>();
            l.FontSize = 40;  // the estimate: 22 units a character, 48 a line
            l.Text = "Drag the jug over the glass";
            l.Alignment = TextAnchor.UpperLeft;
            return l;
        });
        // The first 21 characters take 21 × 22 = 462 of the 560 units; with the next word it would
        // be 27 × 22 = 594, so the line breaks before it.
        Assert.Equal(["Drag the jug over the", "glass"], ui.Host.Run(() => label.Lines));
        Assert.Equal("Drag the jug over the glass", ui.Host.LabelText("Prompt"));

        var lines = Frame(ui);
        Assert.Equal(2, lines.Length);
        Assert.Equal(new Vector2(260, 760), lines[0].P0);
        Assert.Equal(new Vector2(260, 808), lines[1].P0);
        Assert.Equal(TextAlign.Left, lines[0].Align);

        // centred both ways, and a word longer than the line is broken
        ui.Host.Run(() => { label.Alignment = TextAnchor.MiddleCenter; label.Text = new string('W', 40); });
        lines = Frame(ui);
        Assert.Equal([25, 15], lines.Select(l => l.Text!.Length)); // 25 characters fit on a line
        // For centred text P0.X is the middle of the line, not its left edge, so lines of
        // different length share 540.
        Assert.All(lines, l => Assert.Equal(540, l.P0.X));
        // Two lines are 96 high, so the block starts 48 above the middle of the box.
        Assert.Equal(960 - 48, lines[0].P0.Y, 3);
    }

    /// <summary>
    /// Forwards to the estimating measurer, so layout results stay the same while a test can see
    /// whether text was measured again.
    /// </summary>
    private sealed class CountingMeasurer : ITextMeasurer
    {
        private readonly EstimatedTextMeasurer _inner = new();
        public int Calls;
        public Vector2 Measure(string font, float size, string text) { Calls++; return _inner.Measure(font, size, text); }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // lays out at an infinite width
    public void A_label_lays_out_again_only_when_its_inputs_change(bool wrap)
    {
        using var ui = new UiScene(540, 960);
        var measurer = new CountingMeasurer();
        ui.World.TextMeasurer = measurer;
        var r = ui.Element("Title", new(0.5f, 0.5f), new(400, 100));
        var label = ui.Host.Run(() =>
        {
            var l = r.GameObject.AddComponent<Label>();
            l.Wrap = wrap;
            l.Text = "Level 12";
            return l;
        });
        Frame(ui);
        // The first frame's count is the baseline, not a fixed number. It has to be above zero, or
        // the equality after five more frames would hold even if this measurer were never used.
        int afterFirst = measurer.Calls;
        Assert.True(afterFirst > 0);
        for (int i = 0; i < 5; i++) Frame(ui);
        Assert.Equal(afterFirst, measurer.Calls);

        // The new text is as long as the old one, so a comparison of lengths alone would miss the
        // change.
        ui.Host.Run(() => label.Text = "Level 13");
        Frame(ui);
        Assert.True(measurer.Calls > afterFirst);
    }

    [Fact]
    public void A_steady_frame_of_a_scrolling_list_allocates_nothing()
    {
        using var ui = new UiScene(540, 960);
        ui.World.DrawList.Enabled = true;
        var view = ui.Element("View", new(0.5f, 0.5f), new(1000, 1200));
        var content = ui.Element("Content", default, default, parent: view.Transform);
        ui.Host.Run(() =>
        {
            view.GameObject.AddComponent<RectMask>();
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(1, 1);
            content.Pivot = new Vector2(0.5f, 1);
            content.SizeDelta = Vector2.Zero;
            content.GameObject.AddComponent<GridLayout>().CellSize = new Vector2(256, 256);
            view.GameObject.AddComponent<ScrollRect>().Content = content;
        });
        for (int i = 0; i < 44; i++)
        {
            var b = ui.Button($"Item{i}", default, default, parent: content.Transform);
            var text = ui.Element("Label", default, default, parent: b.Transform);
            ui.Host.Run(() =>
            {
                text.GameObject.AddComponent<Label>().Text = (i + 1).ToString();
                b.GetComponent<Image>()!.Type = ImageType.Sliced;
                b.GetComponent<Image>()!.SliceBorder = new Vector4(40);
            });
        }
        // a finger dragging the list the whole time, up and down
        void Drag(int from, int to)
        {
            // Stops one step short of the end, so the next leg can start there without repeating a
            // position. From 20 to 80 the finger goes from 700 up to 405, five pixels and one
            // frame at a time.
            for (int i = from; i != to; i += Math.Sign(to - from))
            {
                ui.Host.Pointers().Move(0, new Vector2(270, 800 - i * 5));
                ui.Host.Frames(1);
            }
        }
        ui.Host.Pointers().Down(0, new Vector2(270, 800));
        Drag(0, 20);
        bool up = true;
        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            // Turning round on each run keeps the finger between 400 and 700 however often the
            // action is called, so the list keeps scrolling while it is measured.
            if (up) Drag(20, 80);
            else Drag(80, 20);
            up = !up;
        }));
        Assert.True(ui.World.DrawList.Count > 44);
    }

    /// <summary>
    /// Shoelace formula, which needs the corners in outline order. The absolute value makes the
    /// winding direction irrelevant, and a quad with two equal neighbouring corners counts as a
    /// triangle. A 2 × 2 square sums to 8 and gives 4.
    /// </summary>
    private static float Area(DrawCommand q)
    {
        var p = new[] { q.P0, q.P1, q.P2, q.P3 };
        float a = 0;
        for (int i = 0; i < 4; i++) a += p[i].X * p[(i + 1) % 4].Y - p[(i + 1) % 4].X * p[i].Y;
        return MathF.Abs(a) / 2;
    }
}
