/*
 * Tests how often a loop repeats its action and what makes it stop: cancellation, destruction or a
 * missing action. Each test keeps the task returned by Execute to see whether the loop has ended,
 * and counts the starts of the body probe to see how many rounds it made.
 */
using Engine;
using VisualFlow.Tests.Support;

namespace VisualFlow.Tests.Flow;

public class LoopTests
{
    private const string Template = """
        name: Root
        components: [{ Loop: { loopAction: { ref: Root/Body } } }]
        children:
          - name: Body
            components: [{ Probe: { ms: {MS} } }]
        """;

    [Fact]
    public void A_loop_over_an_instant_action_runs_it_once_per_frame()
    {
        using var stage = new Stage();
        var root = stage.Build(Template.Replace("{MS}", "0"));
        var body = Stage.Get<Probe>(root, "Body");
        using var cts = new CancellationTokenSource();

        var run = stage.Execute(Stage.Get<Loop>(root), cts.Token);
        // The first round starts within Execute itself; each of the 10 frames then adds one, which
        // gives 11.
        Assert.Equal(1, body.starts);
        stage.Frames(10);
        Assert.Equal(11, body.starts);

        cts.Cancel();
        stage.Frames(1);
        Assert.True(run.IsCompleted);
        // A cancelled loop ends through an exception that is reported as an error; either type
        // name is accepted.
        Assert.Contains(stage.Errors, e => e.Contains("OperationCanceledException") || e.Contains("TaskCanceledException"));
    }

    /// <summary>
    /// The body sits beside the loop, so it outlives the loop's object and finishes its 500 ms. The
    /// total of 1.7 seconds leaves room for further rounds, so a single start shows that the loop
    /// stopped. Only the cancelled case reports an error.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_loop_destroyed_while_its_action_runs_stops_after_that_run(bool alsoCancel)
    {
        using var stage = new Stage();
        var root = stage.Build("""
            name: Root
            children:
              - name: Looper
                components: [{ Loop: { loopAction: { ref: Root/Body } } }]
              - name: Body
                components: [{ Probe: { ms: 500 } }]
            """);
        var loop = Stage.Get<Loop>(root, "Looper");
        var body = Stage.Get<Probe>(root, "Body");
        using var cts = new CancellationTokenSource();

        var run = stage.Execute(loop, cts.Token);
        stage.Seconds(0.2f);
        stage.Host.Run(() => EngineObject.Destroy(loop.GameObject));
        if (alsoCancel) cts.Cancel();
        stage.Seconds(1.5f);

        Assert.True(run.IsCompleted);
        Assert.Equal(1, body.starts);
        Assert.Equal(alsoCancel ? 1 : 0, stage.Errors.Count);
    }

    [Fact]
    public void A_loop_without_its_action_reports_the_fault_and_ends()
    {
        using var stage = new Stage();
        var root = stage.Build("name: Root\ncomponents: [Loop]");

        var run = stage.Execute(Stage.Get<Loop>(root));

        // The fault does not leave the task hanging: the run completes and the error names the
        // unset field.
        Assert.True(run.IsCompleted);
        Assert.Contains(stage.Errors, e => e.Contains("'loopAction' is not set"));
    }
}
