/*
 * Checks where elements end up on screen, from the scale factor of the canvas through anchors,
 * pivots, margins, scaling and rotation to grid layout. The scale tests call CanvasScaler.ScaleFor
 * directly; the others build a UiScene and read positions back inside Host.Run. Positions and
 * offsets are canvas units with Y up, while screen rectangles are pixels from the top left with Y
 * down. AssertRect is also used by the drawing tests.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// A match of 0 takes the width ratio and 1 the height ratio. Halfway, 1280 × 720 gives
    /// √(1.1852 × 0.375) = 0.6667, where a plain average would give 0.78.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1280, 720, 0f, 1280f / 1080f)]
    [InlineData(1280, 720, 1f, 720f / 1920f)]
    [InlineData(1280, 720, 0.5f, 0.6666667f)] // geometric mean of the two ratios
    [InlineData(1170, 2532, 1f, 2532f / 1920f)]
    public void Scale_factor_blends_width_and_height_ratios(int w, int h, float match, float expected)
    {
        Assert.Equal(expected, CanvasScaler.ScaleFor(w, h, new Vector2(1080, 1920), match), 4);
    }

    [Theory]
    [InlineData(420, 980, ScreenMatchMode.Expand, 420f / 1080f)]     // 9:21: the width decides, all 1080 units stay on screen
    [InlineData(1080, 1620, ScreenMatchMode.Expand, 1620f / 1920f)]  // 2:3: the height decides
    [InlineData(1280, 720, ScreenMatchMode.Expand, 720f / 1920f)]
    [InlineData(420, 980, ScreenMatchMode.Shrink, 980f / 1920f)]
    public void Expand_keeps_the_whole_reference_area_on_screen_and_shrink_covers_it(int w, int h, ScreenMatchMode mode, float expected)
    {
        float k = CanvasScaler.ScaleFor(w, h, new Vector2(1080, 1920), mode, 0.5f);
        Assert.Equal(expected, k, 4);
        // True when the scaled reference area fits the window. At 420 × 980, Expand gives 420 ×
        // 747, which fits, while Shrink gives 551 × 980, which is too wide.
        bool inside = 1080 * k <= w + 0.01f && 1920 * k <= h + 0.01f;
        Assert.Equal(mode == ScreenMatchMode.Expand, inside);
    }

    /// <summary>
    /// In the second row the scale is 0.5, so (-20, -30) means 10 pixels left and 15 down from the
    /// top-right corner: the right edge is at 530, x is 530 - 100 = 430 and y is 15. In the last
    /// row the factor is √(1440 / 1080) = 1.1547.
    /// </summary>
    public static TheoryData<int, int, Vector2, Vector2, Vector2, Vector2, Vector4> Anchored => new()
    {
        // screen, anchor, pivot, size, position -> window rect (x, y, w, h)
        { 1080, 1920, new(1, 1), new(1, 1), new(200, 100), new(-20, -30), new(860, 30, 200, 100) },
        { 540, 960, new(1, 1), new(1, 1), new(200, 100), new(-20, -30), new(430, 15, 100, 50) },
        { 1080, 1920, new(0, 0), new(0, 0), new(300, 170), new(0, 0), new(0, 1750, 300, 170) },
        { 1080, 1920, new(0.5f, 0.5f), new(0.5f, 0.5f), new(400, 200), new(100, 50), new(440, 810, 400, 200) },
        // a window wider than the reference: the canvas is wider in canvas units, the top-right corner still sticks
        { 1440, 1920, new(1, 1), new(1, 1), new(200, 100), new(0, 0), new(1440 - 200 * 1.1547005f, 0, 200 * 1.1547005f, 100 * 1.1547005f) },
    };

    [Theory]
    [MemberData(nameof(Anchored))]
    public void Anchored_elements_land_where_their_anchor_and_pivot_put_them(int w, int h, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 pos, Vector4 expected)
    {
        using var ui = new UiScene(w, h);
        var r = ui.Element("e", anchor, size, pos, pivot: pivot);
        var rect = ui.Host.Run(() => r.ScreenRect);
        AssertRect(expected, rect);
    }

    [Fact]
    public void Stretched_element_keeps_margins_inside_a_resized_parent()
    {
        using var ui = new UiScene(1536, 2048, reference: new Vector2(1536, 2048));
        var panel = ui.Element("panel", new(0.5f, 0.5f), new(1000, 1200));
        var inner = ui.Element("inner", default, default, parent: panel.Transform);
        // The screen equals the reference size, so the scale is 1 and the centred panel starts at
        // (1536 - 1000) / 2 = 268 and (2048 - 1200) / 2 = 424.
        ui.Host.Run(() => inner.Stretch(left: 40, bottom: 60, right: 20, top: 100));
        AssertRect(new(268 + 40, 424 + 100, 1000 - 60, 1200 - 160), ui.Host.Run(() => inner.ScreenRect));

        // the parent grows; the margins stay
        ui.Host.Run(() => panel.SizeDelta = new Vector2(800, 1000));
        AssertRect(new(368 + 40, 524 + 100, 800 - 60, 1000 - 160), ui.Host.Run(() => inner.ScreenRect));
        // OffsetMin is left and bottom, OffsetMax right and top; the latter is negative because
        // those margins point inwards.
        Assert.Equal(new Vector2(40, 60), ui.Host.Run(() => inner.OffsetMin));
        Assert.Equal(new Vector2(-20, -100), ui.Host.Run(() => inner.OffsetMax));
    }

    [Fact]
    public void Scale_and_rotation_of_the_transform_apply_about_the_pivot_through_the_chain()
    {
        using var ui = new UiScene();
        var parent = ui.Element("parent", new(0.5f, 0.5f), new(400, 400));
        var child = ui.Element("child", new(0.5f, 0.5f), new(200, 100), new(100, 0), parent.Transform);
        // This scale stays in force for the rotation below. The child's centre is 50 pixels right
        // of the parent's at first, and after the turn 50 above it, at (540, 910), with a box 50
        // wide and 100 high.
        ui.Host.Run(() => parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1));
        // the offset and the size both halve
        AssertRect(new(540 + 50 - 50, 960 - 25, 100, 50), ui.Host.Run(() => child.ScreenRect));

        // a quarter turn counter-clockwise: the child's offset now points up, its box stands upright
        ui.Host.Run(() => parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90));
        AssertRect(new(540 - 25, 960 - 50 - 50, 50, 100), ui.Host.Run(() => child.ScreenRect));
    }

    [Fact]
    public void A_half_turn_about_y_mirrors_the_element()
    {
        using var ui = new UiScene();
        var r = ui.Element("feed", new(0.5f, 0.5f), new(200, 100));
        ui.Host.Run(() => r.Transform.LocalEulerAngles = new Vector3(0, 180, 0));
        var f = ui.Host.Run(() => r.Frame);
        // Corners keep their identity in the picture, so a mirrored element has its top-left
        // corner on the right, while the bounds stay the same about the centred pivot.
        f.Corners(out var tl, out var tr, out _, out _);
        Assert.True(tl.X > tr.X, "the picture's left edge is drawn on the right");
        AssertRect(new(440, 910, 200, 100), f.ScreenBounds());
    }

    [Fact]
    public void Screen_position_round_trips_through_a_scaled_canvas()
    {
        using var ui = new UiScene(540, 960);
        var fx = ui.Element("fx", new(0, 1), new(10, 10), parent: ui.Element("holder", new(0.3f, 0.2f), new(100, 100)).Transform);
        ui.Host.Run(() => fx.ScreenPosition = new Vector2(123, 456));
        Assert.Equal(new Vector2(123, 456), ui.Host.Run(() => fx.ScreenPosition), new Vec2Comparer());
    }

    [Fact]
    public void Grid_lays_out_rows_from_the_top_and_grows_its_content_to_fit()
    {
        using var ui = new UiScene();
        var content = ui.Element("content", new(0.5f, 1), new(1000, 0), pivot: new Vector2(0.5f, 1));
        var grid = ui.Host.Run(() =>
        {
            var g = content.GameObject.AddComponent<GridLayout>();
            g.CellSize = new Vector2(256, 256);
            g.Spacing = new Vector2(20, 30);
            g.Padding = new Vector4(10, 10, 10, 10);
            g.ChildAlignment = TextAnchor.UpperCenter;
            return g;
        });
        var items = Enumerable.Range(0, 7).Select(i => ui.Element($"item{i}", default, default, parent: content.Transform)).ToArray();
        // Six items remain and fill two rows of three; counting the seventh would add a third row
        // and fail the height check.
        ui.Host.Run(() => items[6].GameObject.SetActive(false)); // inactive children take no cell

        // 980 inner width: three 256 columns with 20 spacing (808), centred
        Assert.Equal(3, grid.ColumnsFor(1000));
        // The content starts at 540 - 500 = 40; with 10 of padding and 86 to centre the columns,
        // the first cell is at 136.
        float left = 540 - 500 + 10 + (980 - 808) / 2f;
        AssertRect(new(left, 10, 256, 256), ui.Host.Run(() => items[0].ScreenRect));
        AssertRect(new(left + 2 * 276, 10, 256, 256), ui.Host.Run(() => items[2].ScreenRect));
        AssertRect(new(left + 2 * 276, 10 + 286, 256, 256), ui.Host.Run(() => items[5].ScreenRect));
        // two rows plus padding
        Assert.Equal(10 + 256 + 30 + 256 + 10, ui.Host.Run(() => content.Rect.W), 3);
    }

    /// <summary>
    /// The tolerance of 0.2 applies to the distance over all four components together, not to each
    /// one.
    /// </summary>
    internal static void AssertRect(Vector4 expected, Vector4 actual)
    {
        const float eps = 0.05f;
        Assert.True(Vector4.Distance(expected, actual) < eps * 4, $"expected {expected}, got {actual}");
    }

    private sealed class Vec2Comparer : IEqualityComparer<Vector2>
    {
        /// <summary>
        /// Closeness within a tolerance cannot be hashed consistently, so the hash is constant and
        /// equal vectors never get different codes.
        /// </summary>
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;
        public int GetHashCode(Vector2 v) => 0;
    }
}
