/*
 * Pins down how containers run their children: in what order they start, which child ends the
 * container, and what cancellation does to both. Most tests share a scene of three timed probes,
 * execute the container, step game time and compare the journal of starts and ends. Times are
 * checked just before and just after the expected moment, because time advances in frames.
 */
using Engine;
using VisualFlow.Tests.Support;

namespace VisualFlow.Tests.Flow;

public class ContainerTests
{
    /// <summary>
    /// A, B and C last 1, 2 and 3 seconds, so the moment a container ends tells which child it
    /// waited for. The extra text becomes the container's own settings.
    /// </summary>
    private static string Three(string container, string extra = "") => $$"""
        name: Root
        components:
          - {{container}}: { {{extra}} }
        children:
          - name: A
            components: [{ Probe: { ms: 1000 } }]
          - name: B
            components: [{ Probe: { ms: 2000 } }]
          - name: C
            components: [{ Probe: { ms: 3000 } }]
        """;

    [Theory]
    [InlineData("Sequence")]
    [InlineData("Parallel")]
    [InlineData("WaitAny")]
    public void An_empty_container_ends_at_once(string container)
    {
        using var stage = new Stage();
        var root = stage.Build($"name: Root\ncomponents: [{container}]");
        // Looked up by the base type, so that one test body serves all three containers.
        var action = (VisualAction)root.GetComponent(typeof(VisualAction))!;

        Assert.True(stage.Execute(action).IsCompleted);
        Assert.True(action.Completed);
        Assert.Empty(stage.Errors);
    }

    /// <summary>
    /// At 1.5 seconds A has ended and B is half a second in. The 5 seconds after the cancel would
    /// be enough for B and C to finish, so the unchanged journal proves that they were stopped. The
    /// cancelled child is not completed, but the sequence is, and its task ends without an
    /// exception.
    /// </summary>
    [Fact]
    public void A_sequence_cancelled_in_its_second_child_stops_there_and_still_completes()
    {
        using var stage = new Stage();
        var root = stage.Build(Three("Sequence"));
        var sequence = Stage.Get<Sequence>(root);
        using var cts = new CancellationTokenSource();

        var run = stage.Execute(sequence, cts.Token);
        stage.Seconds(1.5f);
        Assert.Equal(["start:A", "end:A", "start:B"], stage.Journal);
        cts.Cancel();
        stage.Seconds(5);

        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal(["start:A", "end:A", "start:B"], stage.Journal);
        var b = Stage.Get<Probe>(root, "B");
        Assert.False(b.Completed);
        Assert.False(b.IsExecuting);
        Assert.Equal(1, stage.Count("[Visual Action] B Probe canceled"));
        Assert.Equal(1, stage.Count("Action execution cancelled."));
        Assert.Equal(0, Stage.Get<Probe>(root, "C").starts);
        Assert.True(sequence.Completed);
    }

    /// <summary>
    /// The token does not keep the first child from starting; A starts, never reaches its end, and
    /// B is not begun.
    /// </summary>
    [Fact]
    public void A_sequence_started_with_a_cancelled_token_still_runs_its_first_child()
    {
        using var stage = new Stage();
        var root = stage.Build(Three("Sequence"));

        stage.Execute(Stage.Get<Sequence>(root), new CancellationToken(true));

        Assert.Equal(["start:A"], stage.Journal);
        Assert.Equal(1, stage.Count("Action execution cancelled."));
    }

    [Fact]
    public void A_parallel_ends_with_its_longest_child()
    {
        using var stage = new Stage();
        var root = stage.Build(Three("Parallel"));
        var parallel = Stage.Get<Parallel>(root);

        var run = stage.Execute(parallel);
        Assert.Equal(["start:A", "start:B", "start:C"], stage.Journal);
        // C lasts 3 seconds, so the run must still be open at 2.9 and closed at 3.1.
        stage.Seconds(2.9f);
        Assert.False(run.IsCompleted);
        stage.Seconds(0.2f);
        Assert.True(run.IsCompleted);
        Assert.True(parallel.Completed);
    }

    [Fact]
    public void A_cancelled_parallel_stops_waiting_at_once_and_its_children_end_at_their_next_test()
    {
        using var stage = new Stage();
        var root = stage.Build(Three("Parallel"));
        var parallel = Stage.Get<Parallel>(root);
        var c = Stage.Get<Probe>(root, "C");
        using var cts = new CancellationTokenSource();

        var run = stage.Execute(parallel, cts.Token);
        stage.Seconds(2);
        stage.Host.Run(cts.Cancel);

        // No frame is stepped between the cancel and these checks: the parallel lets go at once,
        // while its children still wait for their next frame.
        Assert.True(run.IsCompleted);
        Assert.True(parallel.Completed);
        Assert.True(c.IsExecuting); // it notices the token at its next frame test
        stage.Frames(1);
        Assert.False(c.IsExecuting);
        Assert.False(c.Completed);
        // Unlike a sequence, a cancelled parallel does not log this line.
        Assert.Equal(0, stage.Count("Action execution cancelled."));
    }

    [Fact]
    public void Wait_starts_the_other_children_first_and_ends_with_its_wait_action()
    {
        using var stage = new Stage();
        // the wait action (B, 2 s) is the second child; C takes longer than it
        var root = stage.Build(Three("Wait", "waitAction: { ref: Root/B }"));
        var wait = Stage.Get<Wait>(root);

        var run = stage.Execute(wait);
        // The wait action is held back until the others have started, so B comes last although it
        // is the second child, and it starts only once.
        Assert.Equal(["start:A", "start:C", "start:B"], stage.Journal);
        stage.Seconds(2.1f);
        Assert.True(run.IsCompleted);
        // The wait ends with B at 2 seconds, but C is left to run out its third second.
        Assert.True(Stage.Get<Probe>(root, "C").IsExecuting);
        stage.Seconds(1);
        Assert.True(Stage.Get<Probe>(root, "C").Completed);
    }

    [Fact]
    public void Wait_any_ends_with_its_first_child_and_leaves_the_others_running()
    {
        using var stage = new Stage();
        var root = stage.Build(Three("WaitAny"));

        var run = stage.Execute(Stage.Get<WaitAny>(root));
        stage.Seconds(0.9f);
        Assert.False(run.IsCompleted);
        stage.Seconds(0.2f);
        Assert.True(run.IsCompleted);
        Assert.True(Stage.Get<Probe>(root, "B").IsExecuting);
        // This brings the total to 2.1 seconds, past B's 2: the children that lost the race are
        // not cancelled.
        stage.Seconds(1);
        Assert.True(Stage.Get<Probe>(root, "B").Completed);
    }

    /// <summary>
    /// Last is the first child but also the wait action, so it runs after the others and its name
    /// is not recorded. Four frames are far short of Slow's 1000 ms, so the cancel cuts Slow off
    /// and it has no end entry, while Instant and Last run in full.
    /// </summary>
    [Fact]
    public void Wait_delete_runs_children_in_turn_recording_their_names_and_ignores_cancellation()
    {
        using var stage = new Stage();
        var root = stage.Build("""
            name: Root
            components: [{ WaitDelete: { waitAction: { ref: Root/Last } } }]
            children:
              - name: Last
                components: [Probe]
              - name: Slow
                components: [{ Probe: { ms: 1000 } }]
              - name: Instant
                components: [Probe]
            """);
        var waitDelete = Stage.Get<WaitDelete>(root);
        using var cts = new CancellationTokenSource();

        var run = stage.Execute(waitDelete, cts.Token);
        stage.Frames(3);
        cts.Cancel();
        stage.Frames(1);

        Assert.True(run.IsCompleted);
        Assert.Equal(["start:Slow", "start:Instant", "end:Instant", "start:Last", "end:Last"], stage.Journal);
        Assert.Equal(["Slow", "Instant"], waitDelete.actionsName);
    }
}
