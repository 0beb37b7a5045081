using System.Numerics;

namespace Game.Tests.Levels;

public sealed class Level34Tests
{
    [Theory]
    [InlineData("Ball", "Car", "Block")]
    [InlineData("Block", "Ball", "Car")]
    [InlineData("Car", "Block", "Ball")]
    public void Each_toy_dropped_in_takes_the_next_free_place(string first, string second, string third)
    {
        using var run = new LevelRun(34);
        string[] order = [first, second, third];
        for (int i = 0; i < order.Length; i++)
        {
            Assert.True(run.Playing);
            Hands.Drag(run, $"Toys/{order[i]}", "BoxMouth");
            run.Seconds(0.4f);
            Assert.InRange(Vector3.Distance(run.PositionOf($"Toys/{order[i]}"), run.PositionOf($"Slots/Slot{i + 1}")), 0f, 0.01f);
        }
        Assert.True(Hands.Active(run, "Lid"));
        Assert.True(run.Until(() => run.WinShown, 4f));
    }

    [Fact]
    public void A_toy_dropped_beside_the_box_goes_back_and_keeps_no_place()
    {
        using var run = new LevelRun(34);
        var home = run.PositionOf("Homes/Car");
        Hands.DragBy(run, "Toys/Car", new Vector3(-1.5f, 2.5f, 0));
        run.Seconds(0.5f);
        Assert.InRange(Vector3.Distance(run.PositionOf("Toys/Car"), home), 0f, 0.01f);
        Assert.True(Hands.Active(run, "Loose/Car"));

        Hands.Drag(run, "Toys/Ball", "BoxMouth");
        run.Seconds(0.4f);
        Assert.InRange(Vector3.Distance(run.PositionOf("Toys/Ball"), run.PositionOf("Slots/Slot1")), 0f, 0.01f);
        // a toy in the box stays there
        Hands.DragBy(run, "Toys/Ball", new Vector3(0, 4f, 0));
        run.Seconds(0.3f);
        Assert.InRange(Vector3.Distance(run.PositionOf("Toys/Ball"), run.PositionOf("Slots/Slot1")), 0f, 0.01f);
        Assert.True(run.Playing);
    }
}
