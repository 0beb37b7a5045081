using System.Numerics;
using Brevanto;

namespace Game.Tests.Levels;

public sealed class Level36Tests
{
    [Fact]
    public void The_tenth_yellow_pen_wins_even_when_a_wrong_pen_enters_the_cup_later_in_that_frame()
    {
        using var run = new LevelRun(36);
        var level = run.Controller<Level36Manager>();
        run.Run(() =>
        {
            level._spawnGap = 1000f;
            level._count = 9;
            var hole = level._hole!.Transform.Position;
            // array order decides: a yellow pen first, a red one after it, both about to reach the opening
            int yellow = Array.FindIndex(level._pen, p => p!.GameObject.Name == "Yellow");
            int red = Array.FindIndex(level._pen, yellow + 1, p => p!.GameObject.Name == "Red");
            foreach (var i in new[] { yellow, red })
            {
                level._pen[i]!.GameObject.SetActive(true);
                level._pen[i]!.Position = hole + new Vector3(0, 0.3f, 0);
                level._active[i] = true;
            }
        });
        run.Frames(2);

        Assert.Equal(1, run.Logged("Win Level"));
        Assert.Equal(0, run.Logged("Fail Level"));
        Assert.Equal(1, run.Logged("Inside hole: Yellow"));
        Assert.Equal(0, run.Logged("Inside hole: Red"));
        run.Run(() =>
        {
            Assert.Equal("Collect Yellow pens: 0", level._tmp!.Text);
            Assert.True(level._penCase!.Transform.GetChild(9).GameObject.ActiveSelf);
            Assert.All(level._pen, p => Assert.False(p!.GameObject.ActiveSelf));
        });
    }

    [Fact]
    public void The_cup_follows_the_finger_only_along_the_desk_and_stops_at_4()
    {
        using var run = new LevelRun(36);
        var cup = run.PositionOf("PenCase");
        run.FingerDown(cup);
        run.FingerMove(new Vector3(2f, cup.Y + 3f, 0));
        Assert.Equal(new Vector3(2f, cup.Y, cup.Z), run.PositionOf("PenCase"));
        run.FingerMove(new Vector3(6.5f, cup.Y, 0));
        Assert.Equal(4f, run.PositionOf("PenCase").X, 4);
        run.FingerUp();

        // a touch that starts beside the cup does not move it
        run.FingerDown(new Vector3(-3f, cup.Y, 0));
        run.FingerMove(new Vector3(-4f, cup.Y, 0));
        run.FingerUp();
        Assert.Equal(4f, run.PositionOf("PenCase").X, 4);
    }
}
