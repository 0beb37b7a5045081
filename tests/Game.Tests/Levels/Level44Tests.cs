/*
 * Checks the paint-pot level in two ways: the whole level played by tapping its pots, and the
 * TapMoveColor mechanic alone in a headless host. The level tests follow the log, the end screens
 * and the rainbow's parts. The last test swaps the paint actions for a probe that records its
 * cancellation token, to show that ending the mechanic's run also ends the paint it started.
 */
using System.Numerics;
using Brevanto;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tasks;
using VisualFlow;

namespace Game.Tests.Levels;

public sealed class Level44Tests
{
    /// <summary>
    /// Red has to come before brown, wherever pink falls: all three winning orders keep that, both
    /// losing ones break it.
    /// </summary>
    [Theory]
    [InlineData("red pink brown", true)]
    [InlineData("pink red brown", true)]
    [InlineData("red brown pink", true)]
    [InlineData("brown pink red", false)]
    [InlineData("pink brown red", false)]
    public void The_order_decides_0_9_s_after_the_last_pot_red_before_brown_wins(string order, bool wins)
    {
        using var run = new LevelRun(44);
        // a second between taps: each earlier check finds a pot still full
        foreach (var colour in order.Split(' '))
        {
            // This wait is longer than the 0.9 s check delay, so the check of the previous pot is
            // over before the next tap.
            run.Seconds(1f);
            run.Tap(run.Run(() => run.Find("Pots").Children.Single(p => p.GameObject.Tag == colour).Position));
        }

        // 0.8 s is just short of the check and the 0.2 s below goes past it, so the two waits
        // enclose the moment of the decision.
        run.Seconds(0.8f);
        Assert.Equal(0, run.Logged("You win!") + run.Logged("You lose!"));
        Assert.True(run.Playing);
        run.Seconds(0.2f);
        Assert.Equal(wins ? 1 : 0, run.Logged("You win!"));
        Assert.Equal(wins ? 0 : 1, run.Logged("You lose!"));
        Assert.True(run.Until(() => wins ? run.WinShown : run.LoseShown, 4f), "the outcome's screen did not open");
        Assert.Equal(wins ? 1 : 0, run.Logged("Win Level"));
        Assert.Equal(wins ? 0 : 1, run.Logged("Fail Level"));
        // every band painted either way; the empty outline goes only when red came in time
        Assert.All(new[] { "RedBand", "PinkBand", "BrownBand" }, band =>
            Assert.True(run.Run(() => run.Find("Rainbow/" + band).GetComponent<SpriteRenderer>()!.Enabled)));
        // The outline stays on a loss, although all three bands are painted by then.
        Assert.Equal(!wins, run.Run(() => run.Find("Rainbow/Empty").GameObject.ActiveSelf));
    }

    [Fact]
    public void An_emptied_pot_and_the_meadow_take_no_taps()
    {
        using var run = new LevelRun(44);
        var mechanic = run.Run(() => run.Find("Script/PaintInOrder").GetComponent<TapMoveColor>()!);
        Level44Bot.Paint(run, TapMoveColor.BrownTag);
        run.Tap(run.PositionOf("Pots/Brown"));
        run.Tap(new Vector3(0, -7, 0));
        // Longer than the check delay, so a wrongly accepted tap would have had time to show its
        // effect.
        run.Seconds(1.5f);
        // Brown is tapped twice but logged once, because the second tap finds the pot empty.
        Assert.Equal(1, run.Logged("brown"));
        Assert.True(run.Playing);
        Assert.False(run.Run(() => mechanic.isPinkComplete || mechanic.isRedComplete));
    }

    /// <summary>A colour action that waits until its run's token is cancelled.</summary>
    private sealed class TokenProbe : VisualAction
    {
        public CancellationToken Seen;

        protected override Task OnExecuting(CancellationToken token)
        {
            Seen = token;
            // A minute is far longer than the test runs, so only cancellation can end this wait.
            return FrameTasks.Delay(60_000, token);
        }
    }

    [Fact]
    public void The_colour_actions_run_under_the_run_token_and_end_with_it()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var (mechanic, red) = host.Run(() =>
        {
            // The tap is given as a world point, and a camera is needed to turn it into a screen
            // point and back.
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, -10);
            // Layer 9 matches the mask 1 << 9 set below; on another layer the tap would not find
            // this pot.
            var pot = new GameObject("Red") { Tag = TapMoveColor.RedTag, Layer = 9 };
            pot.AddComponent<BoxCollider2D>();
            var m = new GameObject("Colours").AddComponent<TapMoveColor>();
            var probe = new GameObject("Paint").AddComponent<TokenProbe>();
            (m.checkTrue, m._layerMask, m._actionRed, m._actionPink, m._actionBrown) = (new GameObject("Check"), 1 << 9, probe, probe, probe);
            return (m, probe);
        });
        using var source = new CancellationTokenSource();
        host.Frames(1);
        var run = host.Run(() => mechanic.Execute(source.Token));

        host.Tap(Vector3.Zero);
        Assert.True(host.Run(() => red.IsExecuting));
        // The paint must get the very token given to the mechanic, or cancelling the source would
        // not reach it.
        Assert.Equal(source.Token, red.Seen);

        source.Cancel();
        host.Frames(2);
        Assert.False(host.Run(() => red.IsExecuting), "the red paint kept running after the run was cancelled");
        // Cancelling ends the mechanic's own task too, although two colours were never painted.
        Assert.True(run.IsCompleted);
    }
}
