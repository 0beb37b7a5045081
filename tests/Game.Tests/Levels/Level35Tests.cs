/*
 * Taps the nail level through to its win and measures the hammer, the nail and the counter on the
 * way. StrikeAfterTap makes one tap and returns the peak of its swing, so the test can collect
 * sixty peaks and compare them.
 */
using Brevanto;
using Engine;
using Engine.Rendering;

namespace Game.Tests.Levels;

public sealed class Level35Tests
{
    /// <summary>The hammer's largest angle in the frames after a tap: the strike it swung to.</summary>
    private static float StrikeAfterTap(LevelRun run, Transform hammer)
    {
        run.Tap(new System.Numerics.Vector3(0, -5, 0));
        float max = run.Run(() => hammer.EulerAngles.Z);
        // The peak falls somewhere inside the swing, so the angle is read after every one of these
        // eight frames; a single reading could miss it.
        for (int i = 0; i < 8; i++)
        {
            run.Frames(1);
            max = MathF.Max(max, run.Run(() => hammer.EulerAngles.Z));
        }
        return max;
    }

    [Fact]
    public void Sixty_taps_sink_the_nail_flush_each_further_than_the_last_and_only_the_next_tap_wins()
    {
        using var run = new LevelRun(35);
        var nail = run.Find("Nail");
        var hammer = run.Find("Hammer");
        var counter = run.Run(() => run.Find("Counter").GetComponent<TextRenderer>()!);
        float start = run.Run(() => nail.Position.Y);

        var strikes = new List<float>();
        for (int tap = 1; tap <= 60; tap++) strikes.Add(StrikeAfterTap(run, hammer));

        Assert.Equal(0.7f, start, 0.001f);
        Assert.Equal(-1.35f, run.Run(() => nail.Position.Y), 0.001f);
        Assert.Equal("Nailed It: 1", run.Run(() => counter.Text));
        Assert.True(run.Playing, "the nail was in before its last step");
        // 40 degrees on the first strike, half a degree more on each one after
        Assert.Equal(40f, strikes[0], 0.2f);
        // The sixtieth strike has had 59 increases: 40 + 59 * 0.5 = 69.5.
        Assert.Equal(69.5f, strikes[59], 0.2f);
        Assert.All(strikes.Zip(strikes.Skip(1)), p => Assert.True(p.Second > p.First));

        // The nail is already at its lowest, so this tap only brings the counter from 1 to 0 and
        // wins.
        StrikeAfterTap(run, hammer);
        Assert.Equal("Nailed It: 0", run.Run(() => counter.Text));
        Assert.Equal(-1.35f, run.Run(() => nail.Position.Y), 0.001f);
        Assert.True(run.Until(() => run.WinShown, 4f), "the win screen did not open");
        Assert.Equal(0f, run.Run(() => counter.Color.A), 0.01f);
    }
}
