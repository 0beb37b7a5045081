/*
 * Checks how the pen-catching level counts pens and how its cup is moved, by finger and by
 * keyboard. The first test places pens by hand just above the cup's opening, while the others drag
 * the cup and read its position back. The keyboard test uses KeyboardLevelRun, where the same
 * FingerDown call becomes key presses, and KeyFinger shows whether the cup is held.
 */
using System.Numerics;
using Brevanto;
using Engine.Input;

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
            // A gap this long keeps new pens from appearing during the test, so only the two
            // placed below can reach the cup.
            level._spawnGap = 1000f;
            // With nine already counted, the yellow pen below is the tenth and last.
            level._count = 9;
            var hole = level._hole!.Transform.Position;
            // array order decides: a yellow pen first, a red one after it, both about to reach the opening
            int yellow = Array.FindIndex(level._pen, p => p!.GameObject.Name == "Yellow");
            // The search starts after the yellow pen, so the red one found is handled later in the
            // same pass over the array.
            int red = Array.FindIndex(level._pen, yellow + 1, p => p!.GameObject.Name == "Red");
            foreach (var i in new[] { yellow, red })
            {
                level._pen[i]!.GameObject.SetActive(true);
                level._pen[i]!.Position = hole + new Vector3(0, 0.3f, 0);
                // The pen's object and its _active entry are set together, so the level treats it
                // as a falling pen.
                level._active[i] = true;
            }
        });
        run.Frames(2);

        Assert.Equal(1, run.Logged("Win Level"));
        Assert.Equal(0, run.Logged("Fail Level"));
        Assert.Equal(1, run.Logged("Inside hole: Yellow"));
        // The red pen must not even be logged: once the win is reached, the rest of that frame's
        // pens no longer count.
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
        // The finger goes 3 up as well as sideways; the cup may take over only the x.
        run.FingerMove(new Vector3(2f, cup.Y + 3f, 0));
        Assert.Equal(new Vector3(2f, cup.Y, cup.Z), run.PositionOf("PenCase"));
        // 6.5 is beyond the limit, so the cup has to stay behind at 4 while the finger goes on.
        run.FingerMove(new Vector3(6.5f, cup.Y, 0));
        Assert.Equal(4f, run.PositionOf("PenCase").X, 4);
        run.FingerUp();

        // a touch that starts beside the cup does not move it
        run.FingerDown(new Vector3(-3f, cup.Y, 0));
        run.FingerMove(new Vector3(-4f, cup.Y, 0));
        run.FingerUp();
        Assert.Equal(4f, run.PositionOf("PenCase").X, 4);
    }

    [Fact]
    public void By_keys_space_picks_the_cup_up_the_arrows_slide_it_up_to_4_and_space_lets_it_go()
    {
        using var run = new KeyboardLevelRun(36);
        var level = run.Controller<Level36Manager>();
        run.Run(() => level._spawnGap = 1000f);
        var cup = run.PositionOf("PenCase");
        var finger = run.Run(() => run.World.Module<KeyFinger>());

        run.FingerDown(cup); // tabs to the cup and presses Space
        Assert.True(run.Run(() => finger.Held && level._drag));

        run.Key(GameKey.Right);
        // The cup glides to its new place over several frames, so its position is read only after
        // the glide has ended.
        run.Frames(KeyFinger.GlideFrames);
        float x = run.PositionOf("PenCase").X;
        Assert.True(x > cup.X + 0.5f, $"one step right left the cup at {x}");
        Assert.Equal(cup.Y, run.PositionOf("PenCase").Y, 4);

        // Twelve more steps of over 0.5 each would carry the cup more than 6 further, well past
        // the limit, so Reach must stop it.
        for (int i = 0; i < 12; i++) run.Key(GameKey.Right);
        run.Frames(KeyFinger.GlideFrames);
        Assert.Equal(Level36Manager.Reach, run.PositionOf("PenCase").X, 4);
        run.Key(GameKey.Left);
        run.Frames(KeyFinger.GlideFrames);
        float back = run.PositionOf("PenCase").X;
        Assert.True(back < Level36Manager.Reach - 0.5f, $"a step left left the cup at {back}");

        run.Key(GameKey.Press);
        run.Frames(2);
        // Both sides have to let go: the key finger its hold and the level its drag.
        Assert.False(run.Run(() => finger.Held || level._drag));
        // let go, the arrows move the focus, not the cup
        run.Key(GameKey.Left);
        run.Frames(KeyFinger.GlideFrames);
        Assert.Equal(back, run.PositionOf("PenCase").X, 4);
        Assert.True(run.Playing);
    }
}
