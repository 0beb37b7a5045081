/*
 * Builds small scenes from YAML on a headless Stage, runs one action or a Sequence of them, and
 * checks what is left behind: transforms, active flags, log lines and journal entries. A test
 * looks an action up by its object's path, starts it with Execute, and then moves time on itself
 * with Frames or Seconds. Where no time is stepped between Execute and a check, the check shows
 * that the effect came within the call. Every test owns its Stage, so no scene state passes
 * between them.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using VisualFlow.Tests.Support;

namespace VisualFlow.Tests.Objects;

public class SceneActionTests
{
    [Fact]
    public void A_tween_action_cancelled_halfway_counts_as_completed_and_its_object_still_arrives()
    {
        using var stage = new Stage();
        // The object under dest is the one that moves and source marks the place it goes to, so
        // Box travels from (0, 0) to (4, 2) in one second. The onExit entry calls Counter.Hit on
        // Box, which writes hit:Box to the journal.
        var root = stage.Build("""
            name: Root
            components:
              - MovePositionAction:
                  dest: { ref: Root/Box }
                  source: { ref: Root/Goal }
                  duration: 1
                  onExit: [{ target: "Root/Box#Counter", method: Hit }]
            children:
              - name: Box
                components: [Counter]
              - name: Goal
                position: [4, 2]
            """);
        var move = Stage.Get<MovePositionAction>(root);
        var box = root.Transform.Find("Box")!;
        using var cts = new CancellationTokenSource();

        stage.Execute(move, cts.Token);
        stage.Seconds(0.5f);
        Assert.InRange(box.Position.X, 1.5f, 2.5f);
        // The test steps no frame between the cancel and the three checks below, so the action
        // must finish, log and fire onExit while the cancel is being handled.
        stage.Host.Run(cts.Cancel);

        Assert.True(move.Completed);
        Assert.Equal(1, stage.Count("Tween scale canceled"));
        Assert.Contains("hit:Box", stage.Journal);
        // 0.5 + 0.6 s passes the 1 s duration, so Box arrives only if the tween outlives the
        // action that started it.
        stage.Seconds(0.6f);
        Assert.Equal(new Vector3(4, 2, 0), box.Position);
    }

    [Fact]
    public void A_move_goes_where_its_source_was_when_the_run_started()
    {
        using var stage = new Stage();
        var root = stage.Build("""
            name: Root
            children:
              - name: Move
                components: [{ MovePositionAction: { dest: { ref: Root/Box }, source: { ref: Root/Goal }, duration: 0.5 } }]
              - name: MoveX
                components: [{ MoveXPositionAction: { dest: { ref: Root/Other }, source: { ref: Root/Goal }, duration: 0.5 } }]
              - name: Box
              - name: Other
                position: [0, -3]
              - name: Goal
                position: [3, 1]
            """);
        stage.Execute(Stage.Get<MovePositionAction>(root, "Move"));
        stage.Execute(Stage.Get<MoveXPositionAction>(root, "MoveX"));
        stage.Frames(3);
        // Goal jumps away three frames into both moves; an action that read its source again on
        // every frame would head for (-5, -5) instead.
        stage.Host.Run(() => root.Transform.Find("Goal")!.Position = new Vector3(-5, -5, 0));
        stage.Seconds(1);

        Assert.Equal(new Vector3(3, 1, 0), root.Transform.Find("Box")!.Position);
        // Only x is taken from Goal: Other goes from (0, -3) to (3, -3) and keeps its own y.
        Assert.Equal(new Vector3(3, -3, 0), root.Transform.Find("Other")!.Position);
    }

    [Fact]
    public void Move_slot_fills_the_slots_in_order_and_then_goes_to_the_origin()
    {
        using var stage = new Stage();
        var root = stage.Build("""
            name: Root
            components:
              - MoveSlot:
                  dest: { ref: Root/Toy }
                  _slotChecks: [{ ref: Root/S1 }, { ref: Root/S2 }, { ref: Root/S3 }]
            children:
              - { name: Toy, position: [0, 5] }
              - { name: S1, position: [1, 0], components: [SlotCheck] }
              - { name: S2, position: [2, 0], components: [SlotCheck] }
              - { name: S3, position: [3, 0], components: [SlotCheck] }
            """);
        var move = Stage.Get<MoveSlot>(root);
        var toy = root.Transform.Find("Toy")!;

        var seen = new List<Vector3>();
        // The same component runs four times over three slots, so which slots are taken has to
        // last from one run to the next. Runs one to three end at x = 1, 2 and 3; the fourth finds
        // none left and goes to (0, 0, 0), not back to Toy's start at (0, 5).
        for (int i = 0; i < 4; i++)
        {
            stage.Execute(move);
            stage.Seconds(0.2f);
            seen.Add(toy.Position);
        }

        Assert.Equal([new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), Vector3.Zero], seen);
    }

    /// <summary>
    /// Angles are in degrees and read back between 0 and 360: 300 + 90 = 390 reads as 30, and half
    /// the turn is 300 + 45 = 345. A plain blend from 300 to 30 would be at 165 halfway, which is
    /// why the middle is checked as well as the end.
    /// </summary>
    [Theory]
    [InlineData(300, 90, 30, 345)]  // +90 through 345
    [InlineData(10, -90, 280, 325)] // to -80, the same as 280, through 325
    public void Rotation_up_turns_the_short_way_to_the_sum(float start, float up, float end, float halfway)
    {
        using var stage = new Stage();
        var root = stage.Build($$"""
            name: Root
            components: [{ SetRotationUp: { target: { ref: Root/Frame }, upZ: {{up}}, duration: 1 } }]
            children:
              - { name: Frame, rotation: {{start}} }
            """);
        var frame = root.Transform.Find("Frame")!;

        stage.Execute(Stage.Get<SetRotationUp>(root));
        stage.Seconds(0.5f);
        Assert.Equal(halfway, frame.EulerAngles.Z, 1f);
        stage.Seconds(0.6f);
        Assert.Equal(end, frame.EulerAngles.Z, 0.01f);
    }

    [Fact]
    public void Tween_scale_can_show_its_start_scale_from_creation_and_restarts_from_it_every_run()
    {
        using var stage = new Stage();
        var root = stage.Build("""
            name: Root
            components:
              - TweenScale: { target: { ref: Root/Seed }, startScale: [0.2, 0.2, 1], endScale: [1, 1, 1], duration: 0.5, setStartValueOnInit: true }
            children:
              - name: Seed
            """);
        var seed = root.Transform.Find("Seed")!;
        // Nothing has been executed yet: setStartValueOnInit gives Seed its start scale during
        // Build.
        Assert.Equal(new Vector3(0.2f, 0.2f, 1), seed.LocalScale);

        var scale = Stage.Get<TweenScale>(root);
        stage.Execute(scale);
        stage.Seconds(0.6f);
        Assert.Equal(Vector3.One, seed.LocalScale);
        stage.Execute(scale);
        Assert.Equal(new Vector3(0.2f, 0.2f, 1), seed.LocalScale);
    }

    [Fact]
    public void Instant_actions_take_effect_inside_the_call()
    {
        using var stage = new Stage();
        // The order of the children matters: A moves to (1, 2) before B copies it, and B is in
        // place before the two spawns use it as their parent.
        var root = stage.Build("""
            name: Root
            children:
              - name: Script
                components: [Sequence]
                children:
                  - components: [{ SetPosition: { target: { ref: Root/A }, position: [1, 2, 0] } }]
                  - components: [{ CopyPosition: { dest: { ref: Root/B }, source: { ref: Root/A } } }]
                  - components: [{ SetActiveGameObject: { go: { ref: Root/C }, active: false } }]
                  - components: [{ VisualFlow.Actions.SetActiveMultipleGameObjects: { gos: [{ ref: Root/D }, { ref: Root/E }], active: true } }]
                  - components: [{ SetEnableComponent: { component: { ref: "Root/A#Counter" }, enable: false } }]
                  - components: [{ SpawnPrefab: { prefab: { ref: Root/Template }, posInstance: { ref: Root/B } } }]
                  - components: [{ SpawnPrefab: { prefab: { ref: Root/Template }, posInstance: { ref: Root/B } } }]
                  - components: [{ DestroyGameObject: { target: { ref: Root/Doomed } } }]
              - { name: A, components: [Counter] }
              - name: B
              - name: C
              - { name: D, active: false }
              - { name: E, active: false }
              - { name: Template, active: false, position: [0, 1] }
              - name: Doomed
            """);
        var t = root.Transform;

        var run = stage.Execute(Stage.Get<Sequence>(root, "Script"));

        Assert.True(run.IsCompleted);
        Assert.Equal(new Vector3(1, 2, 0), t.Find("B")!.Position);
        Assert.False(t.Find("C")!.GameObject.ActiveSelf);
        Assert.True(t.Find("D")!.GameObject.ActiveSelf && t.Find("E")!.GameObject.ActiveSelf);
        Assert.False(t.Find("A")!.GameObject.GetComponent<Counter>()!.Enabled);
        var copies = t.Find("B")!.Children;
        Assert.Equal(2, copies.Count);
        // Template's own (0, 1) counts as an offset from its new parent: (1, 2) + (0, 1) = (1, 3).
        Assert.All(copies, c => Assert.Equal(new Vector3(1, 3, 0), c.Position));
        // a destroy waits for the end of the frame
        Assert.True(t.Find("Doomed")!.GameObject.IsAlive());
        stage.Frames(1);
        Assert.Null(t.Find("Doomed"));
        Assert.Empty(stage.Errors);
    }

    /// <summary>
    /// Each action is built with no fields set, so its reference is missing. With true the
    /// exception leaves the run, and the step stays executing and not completed; with false it ends
    /// as completed. TweenScale belongs to the first group in spite of its name.
    /// </summary>
    [Theory]
    [InlineData("SetActiveGameObject", true)]
    [InlineData("SetPosition", true)]
    [InlineData("TweenScale", true)]
    [InlineData("SetRotation", false)] // a tween action logs the fault inside its guard and ends normally
    [InlineData("MovePositionAction", false)]
    public void A_missing_reference_is_logged_and_an_instant_run_fails(string action, bool staysRunning)
    {
        using var stage = new Stage();
        var root = stage.Build($"name: Root\ncomponents: [{action}]");
        var step = (VisualAction)root.GetComponent(typeof(VisualAction))!;

        stage.Execute(step);

        Assert.Single(stage.Errors, e => e.StartsWith("VisualFlow.MissingReferenceException"));
        Assert.Equal(staysRunning, step.IsExecuting);
        Assert.Equal(!staysRunning, step.Completed);
    }

    [Fact]
    public void Switching_several_objects_stops_at_the_first_missing_one()
    {
        using var stage = new Stage();
        // The ~ is a YAML null that loads without error. Entries are handled in list order, so A
        // is already off when the null throws, and B after it stays on.
        var root = stage.Build("""
            name: Root
            components: [{ VisualFlow.Actions.SetActiveMultipleGameObjects: { gos: [{ ref: Root/A }, ~, { ref: Root/B }], active: false } }]
            children: [{ name: A }, { name: B }]
            """);

        stage.Execute(root.GetComponent<VisualFlow.Actions.SetActiveMultipleGameObjects>()!);

        Assert.False(root.Transform.Find("A")!.GameObject.ActiveSelf);
        Assert.True(root.Transform.Find("B")!.GameObject.ActiveSelf);
        Assert.Single(stage.Errors);
    }

    [Fact]
    public void Play_audio_plays_the_named_effect_through_the_audio_manager()
    {
        using var stage = new Stage();
        var root = stage.Build("""
            name: Root
            children:
              - name: Audio
                components: [{ AudioManager: { sounds: [{ name: Pop, clip: Pop }, { name: Click, clip: Click }] } }]
              - name: Play
                components: [{ PlayAudio: { _soundName: Pop } }]
            """);
        // The manager has made its AudioSource components by the end of Build, in the order of its
        // sounds list, so index 0 is Pop and 1 is Click. Play holds no reference to Audio and
        // names just the sound.
        var sources = root.Transform.Find("Audio")!.GameObject.GetComponents<AudioSource>();

        stage.Execute(Stage.Get<PlayAudio>(root, "Play"));

        Assert.True(sources[0].IsPlaying);
        Assert.False(sources[1].IsPlaying);
    }
}
