/*
 * Drives the home screen and the level list through the real UI, using GameRun with small
 * catalogues whose icons are named by entry. Home tests read the border's scale, the tagline and
 * the carousel's icon at chosen moments. List tests go back and forth between the two screens and
 * compare the grid's items with gameDataFinal, the play order in use. Because icon names give away
 * the catalogue entry, a changed order can be seen without looking into the shuffle.
 */
using Brevanto;
using Engine.UI;

namespace Game.Tests.Screens;

public class HomeAndListTests
{
    private const string Icon = "UI/Home/Content/Border/Card/Icon";
    private const string Grid = "UI/ListGame/Content/Scroll/Grid";

    private static string? ShownIcon(GameRun run) => run.Run(() => run.At(Icon).GetComponent<Image>()!.Sprite?.Name);

    [Fact]
    public void The_icon_border_pops_in_on_the_first_visit()
    {
        using var run = new GameRun(levels: 3);
        // Reads the scale anew at each call, so the same helper can follow the animation.
        float Scale() => run.Run(() => run.At("UI/Home/Content/Border").Transform.LocalScale.X);
        // Stops as soon as the home panel is visible. ToHome would run another 0.3 seconds, and
        // the start of the pop would be missed.
        run.Host.RunUntil(() => UIManager.Instance?.homePanel?.IsVisible() ?? false, 6f);
        Assert.True(Scale() < 0.2f, $"the border starts at {Scale()}");
        run.Host.Seconds(0.12f);
        Assert.InRange(Scale(), 0.3f, 0.99f);
        run.Host.Seconds(0.3f);
        Assert.Equal(1f, Scale(), 3);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(44)]
    public void The_home_line_counts_the_levels_the_catalogue_holds(int levels)
    {
        using var run = new GameRun(levels: levels).ToHome();
        var line = run.Run(() => run.At("UI/Home/Content/Tagline").GetComponent<Label>()!.Text);
        Assert.Equal($"{levels} tiny puzzles. Can you beat the clock?", line);
    }

    [Fact]
    public void The_carousel_steps_through_the_catalogue_every_second_wraps_and_goes_on_where_it_stopped()
    {
        using var run = new GameRun(levels: 3);
        // ToHome is avoided here as well: its extra 0.3 seconds would shift the one-second steps
        // that follow.
        run.Host.RunUntil(() => UIManager.Instance?.homePanel?.IsVisible() ?? false, 6f);
        run.Host.Frames(2);
        Assert.Equal("icon 0", ShownIcon(run));
        run.Host.Seconds(1f);
        Assert.Equal("icon 1", ShownIcon(run));
        run.Host.Seconds(1f);
        Assert.Equal("icon 2", ShownIcon(run));
        // The third step passes the end of the three entries and starts over at icon 0.
        run.Host.Seconds(1f);
        Assert.Equal("icon 0", ShownIcon(run));

        // closed, the carousel stands still; back home it goes on with the next entry
        run.Tap("UI/Home/Content/BtnListGame");
        run.Host.Seconds(3.5f);
        Assert.Equal("icon 0", ShownIcon(run));
        run.Tap("UI/ListGame/Content/Header/BtnBack");
        run.Host.Frames(1);
        Assert.Equal("icon 1", ShownIcon(run));
    }

    [Fact]
    public void The_list_shows_the_play_order_with_numbers_is_rebuilt_on_every_visit_and_an_item_starts_its_own_entry()
    {
        using var run = new GameRun(levels: 12, seed: 3).ToHome();
        var orders = new List<string[]>();
        for (int visit = 0; visit < 3; visit++)
        {
            run.Tap("UI/Home/Content/BtnListGame");
            run.Host.Frames(1);
            // Read after the list has opened, since a visit can bring a new order.
            var expected = run.Run(() => run.Game.gameDataFinal!.levelIcon.Select(i => i!.Name).ToArray());
            // Items destroyed by a rebuild can still hang under the grid, so they are left out
            // before counting.
            var items = run.Run(() => run.At(Grid).Transform.Children.Where(c => !c.GameObject.IsDestroyed)
                .Select(c => c.GetComponent<ItemLevel>()!).ToArray());
            Assert.Equal(expected, run.Run(() => items.Select(i => i.iconLevel!.Sprite!.Name).ToArray()));
            Assert.Equal(Enumerable.Range(1, 12).Select(n => n.ToString()), run.Run(() => items.Select(i => i.txtLevel!.Text).ToArray()));
            // The first catalogue entry stays in first place on each of these visits, whatever
            // happens to the rest.
            Assert.Equal("icon 0", expected[0]);
            orders.Add(expected);
            run.Tap("UI/ListGame/Content/Header/BtnBack");
            run.Host.Seconds(0.3f);
            Assert.True(run.Run(() => run.Ui.homePanel!.IsVisible()));
        }
        // The comparer is needed because arrays compare by reference, which would make three equal
        // orders count as three different ones.
        Assert.True(orders.Distinct(StringArrayComparer.Instance).Count() > 1, "the play order never changed between visits");

        run.Tap("UI/Home/Content/BtnListGame");
        run.Host.Seconds(0.3f);
        // Item names count from 1 and indices from 0, so Level7 is index 6. The entry is taken
        // before the tap, so the later Assert.Same also shows that starting a level leaves the
        // order alone.
        var seventh = run.Run(() => run.Game.gameDataFinal!.levelInfo[6]);
        run.Tap(Grid + "/Level7");
        Assert.Equal(6, run.Run(() => run.Game.CurrentLevel));
        Assert.Equal(6, run.Run(() => run.Level!.levelIndex));
        Assert.Same(seventh, run.Run(() => run.Game.gameDataFinal!.levelInfo[run.Level!.levelIndex]));
        Assert.False(run.Run(() => run.Ui.listGamePanel!.IsVisible()));
    }

    [Fact]
    public void The_list_scrolls_to_its_last_item_and_opens_again_at_the_top()
    {
        using var run = new GameRun(levels: 44).ToHome();
        run.Tap("UI/Home/Content/BtnListGame");
        run.Host.Seconds(0.3f);
        Assert.NotNull(run.WhyNotTappable(Grid + "/Level44")); // below the fold
        var scroll = run.Run(() => run.At("UI/ListGame/Content/Scroll").GetComponent<ScrollRect>()!);
        // Position 0 is the bottom of the list and 1 the top; the frame after it lets the items
        // move before the tap check.
        run.Run(() => scroll.VerticalNormalizedPosition = 0f);
        run.Host.Frames(1);
        Assert.Null(run.WhyNotTappable(Grid + "/Level44"));

        run.Tap("UI/ListGame/Content/Header/BtnBack");
        run.Host.Seconds(0.3f);
        run.Tap("UI/Home/Content/BtnListGame");
        run.Host.Seconds(0.3f);
        // The same ScrollRect was left at 0, so a value of 1 means that opening the list reset it.
        Assert.Equal(1f, run.Run(() => scroll.VerticalNormalizedPosition), 3);
        Assert.Null(run.WhyNotTappable(Grid + "/Level1"));
    }

    private sealed class StringArrayComparer : IEqualityComparer<string[]>
    {
        public static readonly StringArrayComparer Instance = new();
        public bool Equals(string[]? a, string[]? b) => a is not null && b is not null && a.SequenceEqual(b);
        /// <summary>
        /// Equal arrays have equal last elements, so hashing that one keeps to the contract with
        /// Equals; arrays that merely share it are told apart by Equals.
        /// </summary>
        public int GetHashCode(string[] a) => a.Length == 0 ? 0 : a[^1].GetHashCode();
    }
}
