/*
 * Tests a masked vertical list of 44 buttons by dragging, flinging and wheeling it on a headless
 * host and reading back how far it has moved. ListScene builds the view, the grid and the buttons,
 * and each button adds its index to Clicked, so a test sees both the scroll offset and which items
 * were pressed. The drag tests step time after the finger lifts, because gliding and springing
 * back take place over frames.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public class ScrollTests
{
    // a 1000 × 1200 view over 44 cells of 256 with 20 spacing: 3 columns, 15 rows, 4120 tall
    private const float ContentHeight = 15 * 256 + 14 * 20;
    /// <summary>
    /// How far the content can travel: 4120 - 1200 = 2920.
    /// </summary>
    private const float MaxScroll = ContentHeight - 1200;

    private sealed class ListScene : IDisposable
    {
        public readonly UiScene Ui = new();
        public readonly ScrollRect Scroll;
        public readonly UIRect Content;
        public readonly List<int> Clicked = new();

        public ListScene()
        {
            var view = Ui.Element("View", new(0.5f, 0.5f), new(1000, 1200));
            Content = Ui.Element("Content", default, default, parent: view.Transform);
            Scroll = Ui.Host.Run(() =>
            {
                view.GameObject.AddComponent<RectMask>();
                // Anchored and pivoted on the view's top edge, the content takes the view's width,
                // and its anchored position is 0 at the top of the list and grows as the list is
                // scrolled down.
                Content.AnchorMin = new Vector2(0, 1);
                Content.AnchorMax = new Vector2(1, 1);
                Content.Pivot = new Vector2(0.5f, 1);
                Content.SizeDelta = Vector2.Zero;
                var grid = Content.GameObject.AddComponent<GridLayout>();
                grid.CellSize = new Vector2(256, 256);
                grid.Spacing = new Vector2(20, 20);
                grid.ChildAlignment = TextAnchor.UpperCenter;
                var s = view.GameObject.AddComponent<ScrollRect>();
                s.Content = Content;
                return s;
            });
            for (int i = 0; i < 44; i++)
            {
                // Each handler needs its own copy: a for loop has one variable, so handlers
                // capturing i would all add 44.
                int id = i;
                var b = Ui.Button($"Item{i}", default, default, parent: Content.Transform);
                Ui.Host.Run(() => b.Clicked += () => Clicked.Add(id));
            }
            Ui.Host.Frames(1);
        }

        public float Y => Ui.Host.Run(() => Content.AnchoredPosition.Y);

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void Dragging_moves_the_list_and_presses_nothing_while_a_tap_clicks_an_item()
    {
        using var s = new ListScene();
        // The content was given a zero SizeDelta, so this height has to come from the layout of
        // its rows.
        Assert.Equal(ContentHeight, s.Ui.Host.Run(() => s.Content.Rect.W), 2);

        var item4 = UiDriver.CenterOf(s.Ui.World, "Item4");
        // The finger stays down, so the offset is read before any glide can add to it.
        s.Ui.Host.DragScreen(item4, item4 - new Vector2(0, 600), frames: 30, lift: false);
        Assert.Equal(600, s.Y, 1); // the content follows the finger exactly
        s.Ui.Host.FingerUp();
        Assert.Empty(s.Clicked);

        s.Ui.Host.Seconds(2); // let it settle
        float settled = s.Y;
        // the item now under the middle of the view takes the tap
        var middle = new Vector2(540, 960);
        // Single throws unless exactly one item holds the point, so a stop with a gap at the
        // middle would fail here. At an offset of 600 the point lies 600 + 600 = 1200 down the
        // content, in row 4 (1104 to 1360), middle column: item 13.
        int under = Enumerable.Range(0, 44).Single(i =>
        {
            var r = UiDriver.ScreenRectOf(s.Ui.World, $"Item{i}");
            return middle.X >= r.X && middle.X <= r.X + r.Z && middle.Y >= r.Y && middle.Y <= r.Y + r.W;
        });
        Assert.True(under > 4, "the list has moved on");
        s.Ui.Host.TapScreen(middle);
        Assert.Equal([under], s.Clicked);
        Assert.Equal(settled, s.Y);
    }

    [Fact]
    public void Pulling_past_the_top_stretches_less_than_the_finger_and_springs_back()
    {
        using var s = new ListScene();
        var start = new Vector2(540, 800);
        s.Ui.Host.DragScreen(start, start + new Vector2(0, 400), frames: 20, lift: false);
        float pulled = s.Y;
        // Pulling down at the top makes the offset negative; a full follow would read -400, which
        // the range leaves out.
        Assert.InRange(pulled, -399, -50); // rubber band: follows, but not all the way
        s.Ui.Host.FingerUp();
        s.Ui.Host.Seconds(1.5f);
        Assert.Equal(0, s.Y, 1);
        Assert.Equal(1f, s.Ui.Host.Run(() => s.Scroll.VerticalNormalizedPosition), 3);
    }

    [Fact]
    public void A_fling_glides_on_after_release_and_settles_at_the_bottom_end()
    {
        using var s = new ListScene();
        var start = new Vector2(540, 1400);
        s.Ui.Host.DragScreen(start, start - new Vector2(0, 700), frames: 5);
        float released = s.Y;
        s.Ui.Host.Frames(3);
        Assert.True(s.Y > released + 50, $"still gliding: {released} -> {s.Y}");
        s.Ui.Host.Seconds(4);
        float end = s.Y;
        Assert.InRange(end, 0, MaxScroll + 0.5f);
        s.Ui.Host.Frames(10);
        Assert.Equal(end, s.Y); // at rest

        // one more hard fling cannot pass the end once it has settled
        s.Ui.Host.DragScreen(start, start - new Vector2(0, 900), frames: 4);
        s.Ui.Host.Seconds(4);
        // This requires arrival at the end, so the two flings together must cover all 2920 units.
        Assert.Equal(MaxScroll, s.Y, 1);
        Assert.Equal(0f, s.Ui.Host.Run(() => s.Scroll.VerticalNormalizedPosition), 3);
    }

    [Fact]
    public void Mouse_wheel_scrolls_and_stops_at_the_ends()
    {
        using var s = new ListScene();
        var input = s.Ui.Host.Run(() => s.Ui.World.Module<UIInput>());
        var over = new Vector2(540, 960);
        Assert.True(s.Ui.Host.Run(() => input.Wheel(over, -2)));  // towards the player: down the list
        // Two notches move 240, so one is worth 120; the next turn of 5 would ask for 600 back and
        // is held at 0.
        Assert.Equal(240, s.Y, 1);
        s.Ui.Host.Run(() => input.Wheel(over, 5));
        Assert.Equal(0, s.Y, 1);
        s.Ui.Host.Run(() => input.Wheel(over, -1000));
        Assert.Equal(MaxScroll, s.Y, 1);
        Assert.False(s.Ui.Host.Run(() => input.Wheel(new Vector2(10, 10), -1))); // outside the view
    }

    [Fact]
    public void Items_scrolled_out_of_the_view_take_no_touches()
    {
        using var s = new ListScene();
        // Halfway is an offset of 1460, which puts item 0 at y from 360 - 1460 = -1100 to -844.
        s.Ui.Host.Run(() => s.Scroll.VerticalNormalizedPosition = 0.5f);
        s.Ui.Host.Frames(1);
        var rect = UiDriver.ScreenRectOf(s.Ui.World, "Item0");
        Assert.True(rect.Y + rect.W < 360, "item 0 sits above the view"); // the view starts at y = 360
        var ui = s.Ui.Host.Run(() => s.Ui.World.Module<UIModule>());
        Assert.Null(s.Ui.Host.Run(() => ui.Raycast(new Vector2(rect.X + rect.Z / 2, rect.Y + rect.W / 2))));
        Assert.Contains("covered", UiDriver.TryClick(s.Ui.World, "Item0"));
        Assert.Empty(s.Clicked);
    }
}
