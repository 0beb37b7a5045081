/*
 * Pins down the life cycle of a VisualAction: enter, work, exit, and what cancelling, failing,
 * disposing or destroying does to it. Make builds a Probe whose wired onEnter and onExit hit two
 * Counter components, and these write to stage.Journal together with the Probe's own start and
 * end, so the journal shows the order of steps. Tests start the action with stage.Execute, advance
 * time with Frames or Seconds, and then check the Completed and IsExecuting flags. The returned
 * task ends successfully even after a cancel or an error, so the outcome must be read from the
 * flags, the journal and the log.
 */
using Engine;
using VisualFlow.Tests.Support;

namespace VisualFlow.Tests.Core;

public class VisualActionTests
{
    private const string Wired = """
        name: Root
        children:
          - name: Step
            components:
              - Probe:
                  ms: {MS}
                  onEnter: [{ target: "Root/Enter#Counter", method: Hit }]
                  onExit: [{ target: "Root/Exit#Counter", method: Hit }]
          - name: Enter
            components: [Counter]
          - name: Exit
            components: [Counter]
        """;

    /// <summary>
    /// Sets how long the Probe's work waits, in milliseconds; with 0 it does not wait at all. The
    /// caller must dispose the stage.
    /// </summary>
    private static (Stage stage, Probe probe) Make(int ms)
    {
        var stage = new Stage();
        var root = stage.Build(Wired.Replace("{MS}", ms.ToString()));
        return (stage, Stage.Get<Probe>(root, "Step"));
    }

    [Fact]
    public void Work_that_does_not_wait_runs_the_whole_cycle_inside_the_call()
    {
        var (stage, probe) = Make(0);
        using var _ = stage;

        var run = stage.Execute(probe);

        // No frame is advanced after Execute, so this holds only if the whole cycle ran
        // synchronously.
        Assert.True(run.IsCompletedSuccessfully);
        Assert.True(probe.Completed);
        Assert.False(probe.IsExecuting);
        Assert.Equal(["hit:Enter", "start:Step", "end:Step", "hit:Exit"], stage.Journal);
    }

    [Theory]
    [InlineData(0, true)]    // the work never consults the token: a normal end
    [InlineData(500, false)] // the work waits with the token: cancelled at once
    public void An_already_cancelled_token_still_enters(int ms, bool completes)
    {
        var (stage, probe) = Make(ms);
        using var _ = stage;

        var run = stage.Execute(probe, new CancellationToken(canceled: true));

        Assert.True(run.IsCompletedSuccessfully);
        // Enter is raised before the token matters, so whatever is wired to onEnter must expect a
        // run that may be cancelled straight away.
        Assert.Equal("hit:Enter", stage.Journal[0]);
        Assert.Equal(completes, probe.Completed);
        Assert.False(probe.IsExecuting);
        // The cancel message is logged only when the work noticed the token, and in that case exit
        // is not raised.
        Assert.Equal(completes ? 0 : 1, stage.Count("[Visual Action] Step Probe canceled"));
        Assert.Equal(completes, stage.Journal.Contains("hit:Exit"));
    }

    [Fact]
    public void Cancelling_while_waiting_clears_both_flags_and_never_raises_exit()
    {
        var (stage, probe) = Make(1000);
        using var _ = stage;
        using var cts = new CancellationTokenSource();

        var run = stage.Execute(probe, cts.Token);
        stage.Frames(5);
        Assert.True(probe.IsExecuting);
        cts.Cancel();
        // One frame lets the waiting work observe the cancel and reset its flags.
        stage.Frames(1);

        Assert.True(run.IsCompletedSuccessfully);
        Assert.False(probe.Completed);
        Assert.False(probe.IsExecuting);
        Assert.DoesNotContain("hit:Exit", stage.Journal);
        Assert.DoesNotContain("end:Step", stage.Journal);
        Assert.Equal(1, stage.Count("[Visual Action] Step Probe canceled"));
    }

    [Fact]
    public void An_error_in_the_work_is_logged_and_leaves_the_action_running()
    {
        using var stage = new Stage();
        var root = stage.Build("""
            name: Root
            components: [Boom]
            """);
        var boom = Stage.Get<Boom>(root);

        var run = stage.Execute(boom);

        Assert.True(run.IsCompletedSuccessfully);
        // After an error IsExecuting stays true and Completed false, unlike after a cancel, which
        // clears both. Code that waits for either flag to change would go on waiting.
        Assert.True(boom.IsExecuting);
        Assert.False(boom.Completed);
        Assert.Contains(stage.Errors, e => e.StartsWith("System.InvalidOperationException: boom"));
    }

    [Fact]
    public void Children_are_the_first_action_of_each_active_direct_child()
    {
        using var stage = new Stage();
        var root = stage.Build("""
            name: Root
            components: [Sequence]
            children:
              - name: A
                components: [Probe]
              - name: B
                active: false
                components: [Probe]
              - name: C
              - name: D
                components: [Probe, Boom]
                children:
                  - name: Grandchild
                    components: [Probe]
            """);

        var actions = Stage.Get<Sequence>(root).actions;

        // B is inactive, C has no action, and Grandchild is not a direct child. D has two actions,
        // of which the Probe listed first is taken and Boom ignored.
        Assert.Equal([Stage.Get<Probe>(root, "A"), Stage.Get<Probe>(root, "D")], actions);
    }

    [Fact]
    public void A_container_created_inactive_collects_its_children_when_first_activated()
    {
        using var stage = new Stage();
        var root = stage.Build("""
            name: Root
            active: false
            components: [Sequence]
            """);
        var sequence = Stage.Get<Sequence>(root);
        // The child is added while the container is still inactive, so finding it later shows that
        // collecting happens on activation and not when the scene is built.
        stage.Host.Run(() =>
        {
            var late = new GameObject("Late");
            late.Transform.SetParent(root.Transform);
            late.AddComponent<Probe>();
        });
        Assert.Empty(sequence.actions);

        stage.Host.Run(() => root.SetActive(true));

        Assert.Single(sequence.actions);
    }

    [Fact]
    public void Disposing_a_running_action_keeps_wired_callbacks_and_drops_run_time_listeners()
    {
        var (stage, probe) = Make(1000);
        using var _ = stage;
        int heard = 0;
        probe.onEnter.AddListener(() => heard++);
        probe.onExit.AddListener(() => heard++);
        stage.Execute(probe);
        // Only onEnter has fired so far, as the work is still waiting.
        Assert.Equal(1, heard);

        probe.Dispose();

        // Disposing sets Completed without clearing IsExecuting, so both flags are true at once
        // here.
        Assert.True(probe.Completed);
        Assert.True(probe.IsExecuting);
        // ListenerCount leaves out callbacks wired in the scene: it is 0, yet the Invoke below
        // still reaches the Counter.
        Assert.Equal(0, probe.onEnter.ListenerCount + probe.onExit.ListenerCount);
        stage.Journal.Clear();
        stage.Host.Run(() => probe.onEnter.Invoke());
        Assert.Equal(["hit:Enter"], stage.Journal);
    }

    [Fact]
    public void A_run_whose_object_is_destroyed_while_it_waits_ends_quietly()
    {
        var (stage, probe) = Make(200);
        using var _ = stage;
        var run = stage.Execute(probe);
        stage.Host.Run(() => EngineObject.Destroy(probe.GameObject));
        // Half a second goes well past the 200 ms wait, so a run that carried on after the destroy
        // would have raised exit by now.
        stage.Seconds(0.5f);

        Assert.True(run.IsCompletedSuccessfully);
        Assert.DoesNotContain("hit:Exit", stage.Journal);
        Assert.True(probe.Completed); // disposed
        // a destroyed action is a dead reference: running it again does nothing at all
        stage.Journal.Clear();
        Assert.True(stage.Execute(probe).IsCompletedSuccessfully);
        Assert.Empty(stage.Journal);
        Assert.Empty(stage.Errors);
    }
}
