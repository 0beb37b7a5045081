/*
 * Tests actions that hold a script back until a condition, a delay or another action's completed
 * flag lets it go on. Each test executes the action, steps frames or seconds and looks at the
 * returned task, the completed flag and the probes. Cancellation is checked for both kinds of
 * wait, because they report it differently.
 */
using Engine;
using VisualFlow.Tests.Support;

namespace VisualFlow.Tests.Flow;

public class WaitingTests
{
    /// <summary>
    /// The flag's value is fixed when the scene is built, so a gate built with false opens only
    /// through the trigger or a cancel.
    /// </summary>
    private const string Gate = """
        name: Root
        components:
          - WaitCondition: { condition: { ref: Root/Flag }, action: { ref: Root/Then } }
        children:
          - name: Flag
            components: [{ Flag: { value: {VALUE} } }]
          - name: Then
            components: [Probe]
        """;

    [Fact]
    public void A_condition_already_true_is_first_tested_in_the_next_frame()
    {
        using var stage = new Stage();
        var root = stage.Build(Gate.Replace("{VALUE}", "true"));

        var run = stage.Execute(Stage.Get<WaitCondition>(root));
        Assert.False(run.IsCompleted);
        Assert.Empty(stage.Journal);
        // The condition has not been asked even once when Execute returns; a wait costs at least
        // one frame.
        Assert.Equal(0, Stage.Get<Flag>(root, "Flag").checks);

        stage.Frames(1);
        Assert.True(run.IsCompleted);
        Assert.Equal(["start:Then", "end:Then"], stage.Journal);
    }

    [Fact]
    public void A_released_wait_passes_at_its_next_test_and_at_the_first_test_of_every_later_run()
    {
        using var stage = new Stage();
        var root = stage.Build(Gate.Replace("{VALUE}", "false"));
        var wait = Stage.Get<WaitCondition>(root);

        var first = stage.Execute(wait);
        stage.Frames(5);
        Assert.False(first.IsCompleted);
        ((IMultiFrameAction)wait).SetCompleteTrigger(true);
        // The flag is still false, so it is the trigger alone that lets the wait pass at this
        // frame's test.
        stage.Frames(1);
        Assert.True(first.IsCompleted);

        var second = stage.Execute(wait);
        stage.Frames(1);
        Assert.True(second.IsCompleted);
        // The trigger is not reset when a run ends, which is why the second run passes after a
        // single frame.
        Assert.True(wait.CompleteTrigger);
    }

    [Fact]
    public void A_cancelled_wait_condition_ends_through_the_cancellation_path()
    {
        using var stage = new Stage();
        var root = stage.Build(Gate.Replace("{VALUE}", "false"));
        var wait = Stage.Get<WaitCondition>(root);
        using var cts = new CancellationTokenSource();

        stage.Execute(wait, cts.Token);
        stage.Frames(2);
        cts.Cancel();
        stage.Frames(1);

        // A wait cut off by its token is neither completed nor executing, and the action behind it
        // is not run.
        Assert.False(wait.Completed);
        Assert.False(wait.IsExecuting);
        Assert.Equal(1, stage.Count("[Visual Action] Root(Clone) WaitCondition canceled"));
        Assert.Empty(stage.Journal);
    }

    /// <summary>
    /// At half speed 1500 ms of game time take 3 seconds of stepped time, so the wait is open at
    /// 2.9 and over at 3.1.
    /// </summary>
    [Fact]
    public void Wait_ms_counts_scaled_game_time()
    {
        using var stage = new Stage();
        var root = stage.Build("name: Root\ncomponents: [{ WaitMs: { ms: 1500 } }]");
        stage.World.Time.TimeScale = 0.5f;

        var run = stage.Execute(Stage.Get<WaitMs>(root));
        stage.Seconds(2.9f);
        Assert.False(run.IsCompleted);
        stage.Seconds(0.2f);
        Assert.True(run.IsCompleted);
    }

    /// <summary>
    /// Unlike the condition wait, a delay treats cancellation as an early finish: it is marked
    /// completed and logs nothing about it. The three frames before the cancel are far short of
    /// 1500 ms.
    /// </summary>
    [Fact]
    public void Wait_ms_cut_short_by_cancellation_still_counts_as_completed()
    {
        using var stage = new Stage();
        var root = stage.Build("name: Root\ncomponents: [{ WaitMs: { ms: 1500 } }]");
        var wait = Stage.Get<WaitMs>(root);
        using var cts = new CancellationTokenSource();

        stage.Execute(wait, cts.Token);
        stage.Frames(3);
        cts.Cancel();
        stage.Frames(1);

        Assert.True(wait.Completed);
        Assert.DoesNotContain(stage.World.Log.Entries, e => e.Message.Contains("cancel"));
    }

    /// <summary>
    /// The action runs when the completed flag differs from not: a finished action with not false,
    /// or an unfinished one with not true.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    public void Check_action_complete_runs_its_action_by_the_completed_flag(bool not, bool runFirst, bool executes)
    {
        using var stage = new Stage();
        var root = stage.Build($$"""
            name: Root
            components:
              - CheckActionComplete: { completedAction: { ref: Root/Tested }, executedAction: { ref: Root/Run }, not: {{(not ? "true" : "false")}} }
            children:
              - name: Tested
                components: [Probe]
              - name: Run
                components: [Probe]
            """);
        // The probe has no duration, so it has completed by the time Execute returns; otherwise
        // its flag stays false.
        if (runFirst) stage.Execute(Stage.Get<Probe>(root, "Tested"));

        stage.Execute(Stage.Get<CheckActionComplete>(root));

        Assert.Equal(executes ? 1 : 0, Stage.Get<Probe>(root, "Run").starts);
    }
}
