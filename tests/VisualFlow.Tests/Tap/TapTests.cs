/*
 * Checks which taps complete a TapScreen or TapArea step. Each test builds the same scene, starts
 * a waiting step, sends taps or raw pointer presses through the host, and gives the step a frame
 * or more to react before it looks at the returned task.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using VisualFlow.Tests.Support;

namespace VisualFlow.Tests.Tap;

public class TapTests
{
    /// <summary>
    /// A covers x from -0.5 to 0.5 and B from 2.5 to 3.5, so no single point lies in both, while
    /// Both asks for the two together. Only TapA has a Counter, wired to its onExit.
    /// </summary>
    private const string Scene = $$"""
        name: Root
        children:
        {{Scenes.Camera}}
          - name: A
            components: [BoxArea]
          - name: B
            position: [3, 0]
            components: [BoxArea]
          - name: Both
            components: [{ CompositeArea: { areas: [{ ref: Root/A }, { ref: Root/B }] } }]
          - name: TapA
            components: [{ TapArea: { target: { ref: Root/A }, onExit: [{ target: "Root/TapA#Counter", method: Hit }] } }, Counter]
          - name: TapBoth
            components: [{ TapArea: { target: { ref: Root/Both } } }]
          - name: Anywhere
            components: [TapScreen]
        """;

    private static void Tap(Stage stage, float x, float y) => stage.Host.Tap(new Vector3(x, y, 0));

    [Fact]
    public void Tap_screen_ignores_taps_in_its_first_second()
    {
        using var stage = new Stage();
        var root = stage.Build(Scene);

        var run = stage.Execute(Stage.Get<TapScreen>(root, "Anywhere"));
        stage.Seconds(0.5f);
        Tap(stage, 4, 4);
        stage.Seconds(0.5f);
        // The first second is over by now, so this also shows that the early tap wasn't kept for
        // later.
        Assert.False(run.IsCompleted);

        Tap(stage, 4, 4); // about 1.2 s in
        stage.Frames(1);
        Assert.True(run.IsCompleted);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, true)]  // the corner of a 1 x 1 box
    [InlineData(0f, -0.5f, true)]
    [InlineData(0.52f, 0f, false)]
    [InlineData(1.5f, 0f, false)]
    public void Tap_area_completes_on_a_tap_over_its_box(float x, float y, bool completes)
    {
        using var stage = new Stage();
        var root = stage.Build(Scene);

        var run = stage.Execute(Stage.Get<TapArea>(root, "TapA"));
        Tap(stage, x, y);
        stage.Frames(1);

        Assert.Equal(completes, run.IsCompleted);
    }

    [Fact]
    public void A_composite_target_needs_a_tap_over_every_member()
    {
        using var stage = new Stage();
        var root = stage.Build(Scene);

        var run = stage.Execute(Stage.Get<TapArea>(root, "TapBoth"));
        Tap(stage, 0, 0);
        Tap(stage, 3, 0);
        stage.Frames(1);

        Assert.False(run.IsCompleted);
    }

    [Fact]
    public void Two_taps_in_one_frame_complete_once()
    {
        using var stage = new Stage();
        var root = stage.Build(Scene);
        var run = stage.Execute(Stage.Get<TapArea>(root, "TapA"));
        // Pointers take screen coordinates, so the centre of A is converted first; the second
        // finger is 2 screen units beside it and still over the box.
        var p = stage.Host.WorldToScreen(Vector3.Zero);

        stage.Host.Pointers().Down(0, p);
        stage.Host.Pointers().Down(1, p + new Vector2(2, 0));
        stage.Frames(1);
        stage.Host.Pointers().Up(0);
        stage.Host.Pointers().Up(1);
        stage.Frames(2);

        Assert.True(run.IsCompleted);
        Assert.Equal(1, Stage.Get<Counter>(root, "TapA").hits);
    }

    [Fact]
    public void A_cancelled_tap_area_ends_normally_and_hears_no_more_taps()
    {
        using var stage = new Stage();
        var root = stage.Build(Scene);
        var tap = Stage.Get<TapArea>(root, "TapA");
        using var cts = new CancellationTokenSource();

        var run = stage.Execute(tap, cts.Token);
        stage.Frames(2);
        cts.Cancel();
        stage.Frames(1);
        // IsCompleted is also true for a cancelled or failed task, so tap.Completed is the check
        // that shows a normal end.
        Assert.True(run.IsCompleted);
        Assert.True(tap.Completed);

        // This tap lands in the middle of A, which would set complete if the step were still
        // listening.
        Tap(stage, 0, 0);
        Assert.False(tap.complete);
    }

    [Fact]
    public void Taps_that_begin_on_the_interface_do_not_count()
    {
        using var stage = new Stage();
        var root = stage.Build(Scene);
        // Every press now counts as begun on the interface, so even a tap at the centre of A is
        // ignored.
        stage.World.Module<FingerInput>().OverGuiTest = _ => true;

        var run = stage.Execute(Stage.Get<TapArea>(root, "TapA"));
        Tap(stage, 0, 0);
        stage.Frames(1);

        Assert.False(run.IsCompleted);
    }
}
