/*
 * Taps the same switch three times in one run of level 29, under the painting, after a small nudge
 * and after a full drag, and expects only the last tap to light the room and win.
 */
using System.Numerics;

namespace Game.Tests.Levels;

public sealed class Level29Tests
{
    [Fact]
    public void The_switch_answers_only_once_the_painting_is_aside_and_then_lights_the_room()
    {
        using var run = new LevelRun(29);
        // through the painting: nothing happens
        run.Tap("SwitchArea");
        // The wait gives a wrong reaction time to show before Dark is read.
        run.Seconds(0.3f);
        Assert.True(Hands.Active(run, "Dark"));

        // a nudge that leaves the switch covered is not enough either
        Hands.DragBy(run, "Painting", new Vector3(1f, 0, 0));
        run.Tap("SwitchArea");
        run.Seconds(0.3f);
        Assert.True(Hands.Active(run, "Covered"));
        Assert.True(Hands.Active(run, "Dark"));

        Hands.DragBy(run, "Painting", new Vector3(-4f, -2f, 0));
        run.Seconds(0.1f);
        Assert.False(Hands.Active(run, "Covered"));
        run.Tap("SwitchArea");
        run.Seconds(0.1f);
        Assert.False(Hands.Active(run, "Dark"));
        Assert.True(Hands.Active(run, "Lamp/Lit"));
        Assert.True(run.Until(() => run.WinShown, 4f));
    }
}
