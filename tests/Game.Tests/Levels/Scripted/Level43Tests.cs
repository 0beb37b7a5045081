using System.Numerics;

namespace Game.Tests.Levels;

public sealed class Level43Tests
{
    // where each hiding thing can be put down clear of every hiding place
    private static readonly Dictionary<string, Vector3> Clear = new()
    {
        ["Cloud"] = new(2.0f, 3.4f, 0),
        ["Bush"] = new(0.5f, 0f, 0),
        ["Rock"] = new(1.0f, -6.2f, 0),
    };

    private static readonly Dictionary<string, int> StarOf = new() { ["Cloud"] = 1, ["Bush"] = 2, ["Rock"] = 3 };

    [Theory]
    [InlineData("Cloud", "Bush", "Rock")]
    [InlineData("Rock", "Cloud", "Bush")]
    [InlineData("Bush", "Rock", "Cloud")]
    public void The_stars_can_be_found_in_any_order(string first, string second, string third)
    {
        using var run = new LevelRun(43);
        foreach (var cover in new[] { first, second, third })
        {
            Assert.True(run.Playing);
            int star = StarOf[cover];
            // hidden, a tap on it finds nothing
            run.Tap($"StarAreas/Star{star}");
            run.Seconds(0.6f);
            Hands.AssertOn(run, $"Stars/Star{star}", $"StarAreas/Star{star}");

            Hands.Drag(run, run.PositionOf($"Covers/{cover}"), Clear[cover]);
            run.Tap($"StarAreas/Star{star}");
            run.Seconds(0.6f);
            Hands.AssertOn(run, $"Stars/Star{star}", $"Tally/Place{star}");
        }
        Assert.True(run.Until(() => run.WinShown, 4f));
        Assert.Equal(1, run.Logged("Win Level"));
    }

    [Fact]
    public void A_thing_put_down_on_another_hiding_place_has_not_been_moved_away()
    {
        using var run = new LevelRun(43);
        // the bush dropped by the rock, inside the rock's hiding place, still counts as hiding
        Hands.Drag(run, run.PositionOf("Covers/Bush"), new Vector3(-0.5f, -3.2f, 0));
        run.Seconds(0.2f);
        Assert.True(Hands.Active(run, "Covering/Bush"));
        // and can still be picked up again and put somewhere clear
        Hands.Drag(run, run.PositionOf("Covers/Bush"), Clear["Bush"]);
        run.Seconds(0.2f);
        Assert.False(Hands.Active(run, "Covering/Bush"));
    }
}
