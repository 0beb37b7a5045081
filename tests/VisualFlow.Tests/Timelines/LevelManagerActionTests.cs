/*
 * Checks how LevelManagerAction turns a script's end, a time-out or a lose event into one win or
 * one fail. Several tests get their world from Start, which builds the shared script and starts
 * the level; the test then steps time and sets gate.value to let the script end. Results are read
 * from levelState and from the number of "Win Level" and "Fail Level" lines, so a second outcome
 * would show in the counts.
 */
using Brevanto;
using Engine;
using VisualFlow.Tests.Support;

namespace VisualFlow.Tests.Timelines;

public class LevelManagerActionTests
{
    // a two-step script: a probe waiting {MS} ms, then a gate that a test opens by hand
    private const string Level = """
        name: Level
        components:
          - LevelManagerAction: { limitTime: {LIMIT}, startingAction: [{ ref: Level/Script }] }
        children:
          - name: Script
            components: [Sequence]
            children:
              - name: Work
                components: [{ Probe: { ms: {MS} } }]
              - name: Gate
                components: [{ WaitCondition: { condition: { ref: Level/Script/Gate } } }, Flag]
        """;

    /// <summary>
    /// The level is already started on return, and the caller owns the Stage and must dispose it.
    /// The scene text is plain, not interpolated, so its two placeholders are filled by Replace.
    /// </summary>
    private static (Stage, LevelManagerAction, Flag) Start(float limit = 30, int ms = 500)
    {
        var stage = new Stage();
        var root = stage.Build(Level.Replace("{LIMIT}", limit.ToString()).Replace("{MS}", ms.ToString()));
        var level = Stage.Get<LevelManagerAction>(root);
        stage.Host.Run(level.OnStartLevel);
        return (stage, level, Stage.Get<Flag>(root, "Script/Gate"));
    }

    [Fact]
    public void The_level_is_won_when_its_script_ends()
    {
        var (stage, level, gate) = Start();
        using var _ = stage;
        // The 500 ms probe is over by now; only the closed gate keeps the script going.
        stage.Seconds(1);
        Assert.Equal(LevelState.Playing, level.levelState);

        gate.value = true;
        stage.Frames(1);

        Assert.Equal(LevelState.Finished, level.levelState);
        Assert.Equal(1, stage.Count("Win Level"));
        Assert.Equal(0, stage.Count("Fail Level"));
    }

    [Fact]
    public void An_empty_script_wins_inside_the_start()
    {
        using var stage = new Stage();
        // No startingAction is given, so there is nothing to wait for and the win comes before
        // OnStartLevel returns, without a frame being stepped.
        var root = stage.Build("name: Level\ncomponents: [LevelManagerAction]");
        var level = Stage.Get<LevelManagerAction>(root);

        stage.Host.Run(level.OnStartLevel);

        Assert.Equal(LevelState.Finished, level.levelState);
        Assert.Equal(1, stage.Count("Win Level"));
    }

    [Fact]
    public void A_time_out_fails_once_and_a_later_script_end_changes_nothing()
    {
        var (stage, level, gate) = Start(limit: 2);
        using var _ = stage;
        // 2.5 s is past the limit of 2, with the script still held at the gate.
        stage.Seconds(2.5f);
        Assert.Equal(1, stage.Count("Fail Level"));

        gate.value = true;
        stage.Seconds(1);

        Assert.Equal(1, stage.Count("Fail Level"));
        Assert.Equal(0, stage.Count("Win Level"));
        Assert.True(Stage.Get<Sequence>(level.GameObject, "Script").Completed); // the script did run on
    }

    public static TheoryData<Action> LoseEvents => new()
    {
        CheckMoveItem.RaiseLose,
        TapFruit.RaiseLoseTap,
        TapMoveColor.RaiseLoseTapColor,
    };

    [Theory]
    [MemberData(nameof(LoseEvents))]
    public void A_lose_event_fails_the_level_once(Action raise)
    {
        var (stage, level, gate) = Start();
        using var _ = stage;
        stage.Frames(2);

        stage.Host.Run(raise);
        // The second raise and the script's end both come after the level has already failed;
        // neither may add a Win or Fail line.
        stage.Host.Run(raise);
        gate.value = true;
        stage.Seconds(1);

        Assert.Equal(LevelState.Finished, level.levelState);
        Assert.Equal(1, stage.Count("Fail Level"));
        Assert.Equal(0, stage.Count("Win Level"));
    }

    [Fact]
    public void Lose_events_stay_in_their_world_and_end_with_the_level()
    {
        var (stage, level, _) = Start();
        using var _s = stage;
        using var other = new Stage();

        other.Host.Run(TapFruit.RaiseLoseTap);
        Assert.Equal(LevelState.Playing, level.levelState);

        stage.Host.Run(() => EngineObject.Destroy(level.GameObject));
        // A destroy takes effect at the end of the frame, so one frame has to pass before the
        // event is raised in this world.
        stage.Frames(1);
        stage.Host.Run(TapFruit.RaiseLoseTap);
        Assert.Equal(0, stage.Count("Fail Level"));
    }

    [Fact]
    public void Destroying_the_level_cancels_its_script_without_finishing_it()
    {
        // A 1000 ms probe is still waiting after five frames, so the destroy hits a running
        // script.
        var (stage, level, _) = Start(ms: 1000);
        using var _s = stage;
        stage.Frames(5);

        stage.Host.Run(() => EngineObject.Destroy(level.GameObject));
        stage.Seconds(2);

        Assert.Equal(1, stage.Count("Play operation was cancelled."));
        Assert.Equal(0, stage.Count("Win Level") + stage.Count("Fail Level"));
    }

    [Fact]
    public void A_script_running_when_its_level_is_destroyed_does_not_touch_anything_afterwards()
    {
        using var stage = new Stage();
        // WaitDelete does not stop on cancellation; its spawn must still not happen once the level is gone
        var root = stage.Build("""
            name: Level
            components:
              - LevelManagerAction: { startingAction: [{ ref: Level/Script }] }
            children:
              - name: Script
                components: [{ WaitDelete: { waitAction: { ref: Level/Script/Last } } }]
                children:
                  - name: Slow
                    components: [{ WaitMs: { ms: 1000 } }]
                  - name: Spawn
                    components: [{ SpawnPrefab: { prefab: { ref: Level/Piece } } }]
                  - name: Last
                    components: [Probe]
              - name: Piece
                active: false
            """);
        // Outside isn't part of the level, so it outlives the destroy, and a late spawn would show
        // up as its child. It is not in the YAML, so posInstance is set by code before the level
        // starts.
        var outside = stage.Host.Run(() => new GameObject("Outside"));
        stage.Host.Run(() => Stage.Get<SpawnPrefab>(root, "Script/Spawn").posInstance = outside.Transform);
        var level = Stage.Get<LevelManagerAction>(root);
        stage.Host.Run(level.OnStartLevel);
        stage.Frames(3);

        stage.Host.Run(() => EngineObject.Destroy(root));
        // Two seconds carry the world past the end of the 1000 ms wait, the moment at which the
        // script could go on to Spawn and Last.
        stage.Seconds(2);

        Assert.Equal(0, outside.Transform.ChildCount);
        Assert.DoesNotContain("start:Last", stage.Journal);
        Assert.Empty(stage.Errors);
    }

    [Fact]
    public void A_missing_starting_action_is_reported_and_the_level_is_not_won()
    {
        using var stage = new Stage();
        // A null entry in the list isn't the same as no list: this level stays Playing, where the
        // one without a startingAction wins.
        var root = stage.Build("name: Level\ncomponents: [{ LevelManagerAction: { startingAction: [~] } }]");
        var level = Stage.Get<LevelManagerAction>(root);

        stage.Host.Run(level.OnStartLevel);

        Assert.Equal(LevelState.Playing, level.levelState);
        Assert.Contains(stage.Errors, e => e.Contains("'startingAction' is not set"));
    }
}
