/*
 * Tests the fruit slicing level, where a countdown is followed by one sweep of the knife and taps
 * during the sweep make cuts. Level25Bot supplies the mechanic and the slicing taps, and the tests
 * read its count and Sweep along with the labels and the knife's position. Tests that need a cut
 * must first get past the countdown, either through the bot or by waiting until Sweep is playing.
 */
using System.Numerics;
using Brevanto;
using Engine.Input;
using Engine.Rendering;

namespace Game.Tests.Levels;

public sealed class Level25Tests
{
    private static readonly Vector3 Board = new(0f, -5f, 0f);

    [Theory]
    [InlineData(5, true)]
    [InlineData(4, false)]
    public void The_required_slices_before_the_sweep_ends_win_and_a_sweep_that_ends_first_loses_once(int slices, bool wins)
    {
        using var run = new LevelRun(25);
        var fruit = Level25Bot.Mechanic(run);
        var knife = run.Find("Knife");
        Assert.Equal("Slices require : 5", run.Run(() => run.Find("Required").GetComponent<TextRenderer>()!.Text));

        Level25Bot.Slice(run, slices);
        Assert.Equal(slices.ToString(), run.Run(() => run.Find("Sliced").GetComponent<TextRenderer>()!.Text));
        // The wait outlasts the rest of the sweep, so with four slices the knife has time to reach
        // the end and lose.
        run.Seconds(7f);

        Assert.Equal(wins ? 1 : 0, run.Logged("Win Level"));
        Assert.Equal(wins ? 0 : 1, run.Logged("Fail Level"));
        // a win stops the knife where it is; a loss lets it reach the end of the board
        float end = run.PositionOf("SweepEnd").X;
        // The knife must be at the end exactly when the level was lost: five slices expect false
        // here, four expect true.
        Assert.Equal(!wins, MathF.Abs(run.Run(() => knife.Position.X) - end) < 1e-3f);

        // the sweep is over either way: more taps slice nothing
        run.Tap(Board);
        run.Seconds(0.2f);
        Assert.Equal(slices, run.Run(() => fruit.count));
        Assert.Equal(wins ? 0 : 1, run.FailEvents);
    }

    [Fact]
    public void The_count_shows_each_step_for_a_second_then_hides_and_the_sweep_begins()
    {
        using var run = new LevelRun(25);
        var fruit = Level25Bot.Mechanic(run);
        var label = run.Run(() => run.Find("CountLabel").GetComponent<TextRenderer>()!);
        var shown = new List<(string text, int frame)>();
        int frame = 0;
        // The limit of 6 * 60 frames, six seconds, stops the loop if the label never hides.
        for (; frame < 6 * 60 && run.Run(() => label.GameObject.ActiveInHierarchy); frame++)
        {
            var text = run.Run(() => label.Text);
            // An entry is added only when the text changes, so each one holds the frame on which
            // its text first appeared.
            if (shown.Count == 0 || shown[^1].text != text) shown.Add((text, frame));
            run.Frames(1);
        }
        shown.Add(("hidden", frame));

        Assert.Equal(["3", "2", "1", "Start!", "hidden"], shown.Select(s => s.text));
        // the first step may have begun before the level was handed over
        for (int i = 2; i < shown.Count; i++) Assert.InRange(shown[i].frame - shown[i - 1].frame, 59, 62);
        Assert.False(run.Run(() => label.GameObject.ActiveInHierarchy), "the count never went away");
        Assert.True(run.Until(() => run.Run(() => fruit.Sweep is { IsPlaying: true }), 0.5f), "the sweep did not follow the count");
    }

    [Fact]
    public void Taps_during_the_count_slice_nothing()
    {
        using var run = new LevelRun(25);
        var fruit = Level25Bot.Mechanic(run);
        run.Seconds(1f);
        run.Tap(Board);
        run.Seconds(1f);
        run.Tap(Board);
        run.Seconds(0.2f);
        Assert.Equal(0, run.Run(() => fruit.count));
        // The knife still being at its starting X shows that the taps did not begin the sweep
        // early either.
        Assert.Equal(-4f, run.PositionOf("Knife").X, 0.001f);
    }

    [Fact]
    public void A_second_tap_during_the_drop_brings_the_knife_back_only_to_the_height_it_had_reached()
    {
        using var run = new LevelRun(25);
        var fruit = Level25Bot.Mechanic(run);
        var knife = run.Find("Knife");
        Assert.True(run.Until(() => run.Run(() => fruit.Sweep is { IsPlaying: true }), 6f));
        float rest = run.Run(() => knife.Position.Y);

        // down for one frame, then a second finger while the knife is still on its way down
        run.Run(() => run.World.ScriptedPointers().Down(0, run.ToScreen(Board)));
        // Too few frames for the knife to finish its drop, which the range check on midway
        // confirms further down.
        run.Frames(2);
        float midway = run.Run(() => knife.Position.Y);
        // Pointer 1 goes down while pointer 0 is still held, so this counts as a new tap without
        // lifting the first finger.
        run.Run(() => run.World.ScriptedPointers().Down(1, run.ToScreen(Board)));
        run.Frames(1);
        run.FingerUp(0);
        run.FingerUp(1);
        run.Seconds(0.5f);

        Assert.InRange(midway, run.PositionOf("CutDepth").Y + 0.01f, rest - 0.01f);
        Assert.Equal(2, run.Run(() => fruit.count));
        // The second cut returns to the height at which it began, so the knife ends below its
        // first resting height even though both cuts counted.
        Assert.True(run.Run(() => knife.Position.Y) < rest - 0.01f, "the knife went back to its first height");
    }
}
