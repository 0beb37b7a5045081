/*
 * Checks that toys dropped at the box's mouth in level 34 fill the slots in order of arrival,
 * whichever toy comes first, and that a toy dropped elsewhere goes home without using up a slot.
 */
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
            // Slots count from 1 and the loop from 0: with Block dropped first, Toys/Block must
            // lie on Slots/Slot1.
            Hands.AssertOn(run, $"Toys/{order[i]}", $"Slots/Slot{i + 1}");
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
        Hands.AssertAt(run, "Toys/Car", home);
        Assert.True(Hands.Active(run, "Loose/Car"));

        // The ball must still get the first slot, which shows that the car's failed drop reserved
        // nothing.
        Hands.Drag(run, "Toys/Ball", "BoxMouth");
        run.Seconds(0.4f);
        Hands.AssertOn(run, "Toys/Ball", "Slots/Slot1");
        // a toy in the box stays there
        Hands.DragBy(run, "Toys/Ball", new Vector3(0, 4f, 0));
        run.Seconds(0.3f);
        Hands.AssertOn(run, "Toys/Ball", "Slots/Slot1");
        Assert.True(run.Playing);
    }
}
