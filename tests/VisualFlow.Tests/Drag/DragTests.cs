/*
 * Covers dragging an item into or out of an area: when the area is tested, which probe actions
 * then run, and how the drag ends. Most tests go through Scene, which fills in the Level template
 * and starts the drag, then send finger events and count probe starts. Finger moves have to be
 * read in order, because an area test sees the item where the previous move left it. The last
 * tests build their own stage to look at an axis lock and at the highlight object.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using VisualFlow.Tests.Support;

namespace VisualFlow.Tests.Drag;

public class DragTests
{
    // an item at (-3, 0) to be brought into a 2 x 2 goal at (3, 0)
    private const string Level = $$"""
        {{Scenes.FingerLevel}}
          - name: Item
            position: [-3, 0]
            components: [{ CircleCollider2D: { radius: 0.5 } }, FingerSelectable, Draggable]
          - name: Goal
            position: [3, 0]
            components: [{ BoxArea: { size: [2, 2] } }]
          - name: Drag
            components:
              - {DRAG}:
                  selectable: { ref: Level/Item }
                  draggable: { ref: Level/Item }
                  {AREA}: { ref: Level/Goal }
                  checkTargetOnFingerUp: {CHECK}
                  _typeMove: {MOVE}
                  moveCenter: {CENTER}
                  dragSucceed: { ref: Level/Succeed }
                  dragFailed: { ref: Level/Failed }
                  startDragAction: { ref: Level/Start }
                  endDragAction: { ref: Level/End }
          - { name: Succeed, components: [Probe] }
          - { name: Failed, components: [Probe] }
          - { name: Start, components: [Probe] }
          - { name: End, components: [Probe] }
        """;

    /// <summary>
    /// Owns the stage and the token source for one test. The drag is already executing when the
    /// constructor returns, so a test can press at once.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public readonly Stage Stage = new();
        public readonly GameObject Root;
        public readonly CancellationTokenSource Cts = new();

        public Scene(string drag = "DragIn", bool check = false, string move = "MoveFree")
        {
            // Level keeps its single braces literally, so the placeholders are filled by plain
            // replacement. The area's key depends on the type: DragIn reads targetArea, the other
            // drag reads escapeArea.
            Root = Stage.Build(Level.Replace("{DRAG}", drag).Replace("{AREA}", drag == "DragIn" ? "targetArea" : "escapeArea")
                .Replace("{CHECK}", check ? "true" : "false").Replace("{MOVE}", move).Replace("{CENTER}", "false"));
            Stage.Execute(Stage.Get<BaseDrag>(Root, "Drag"), Cts.Token);
        }

        public HostFingers Finger => new(Stage.Host);
        /// <summary>
        /// Counts starts, so a probe that never ran gives 0.
        /// </summary>
        public int Runs(string name) => Stage.Get<Probe>(Root, name).starts;
        public Transform Item => Root.Transform.Find("Item")!;

        public void Dispose()
        {
            Cts.Dispose();
            Stage.Dispose();
        }
    }

    /// <summary>
    /// Shortens finger calls to x and y at depth zero; id tells fingers apart and defaults to the
    /// first one.
    /// </summary>
    private readonly record struct HostFingers(Engine.Hosting.HeadlessHost Host)
    {
        public void Down(float x, float y, int id = 0) => Host.FingerDown(new Vector3(x, y, 0), id);
        public void Move(float x, float y, int id = 0) => Host.FingerMove(new Vector3(x, y, 0), id);
        public void Up(int id = 0) => Host.FingerUp(id);
    }

    /// <summary>
    /// With checkTargetOnFingerUp off, success is reported per movement rather than per drop. The
    /// goal spans x 2 to 4, and the first move adds nothing because the item is still at -3 when it
    /// is tested, so three moves and the release give three successes.
    /// </summary>
    [Fact]
    public void Held_inside_the_area_every_movement_succeeds_and_the_release_launches_nothing_else()
    {
        using var scene = new Scene();
        var f = scene.Finger;

        f.Down(-3, 0);
        Assert.Equal(1, scene.Runs("Start"));
        f.Move(3, 0);      // the item follows in this frame's update
        f.Move(3.2f, 0);   // inside: 1
        f.Move(3.4f, 0);   // inside: 2
        f.Up();            // inside on the release frame's movement: 3

        Assert.Equal(3, scene.Runs("Succeed"));
        Assert.Equal(0, scene.Runs("Failed"));
        Assert.Equal(0, scene.Runs("End"));
        Assert.Equal(new Vector3(3.4f, 0, 0), scene.Item.Position, new Vec3Comparer(1e-3f));
        Assert.Equal(1, scene.Stage.Count("SelectHandler"));
        Assert.Equal(1, scene.Stage.Count("DeselectHandler"));
    }

    [Theory]
    [InlineData(3f, 1, 0)]   // dropped inside: one success
    [InlineData(0f, 0, 1)]   // dropped outside: failure and the end action
    public void Checked_on_release_the_drop_decides(float dropX, int successes, int failures)
    {
        using var scene = new Scene(check: true);
        var f = scene.Finger;

        f.Down(-3, 0);
        f.Move(dropX, 0);
        // By this second move the item already stands at dropX, so the area is tested with it
        // there.
        f.Move(dropX, 0.1f);
        f.Up();

        Assert.Equal(successes, scene.Runs("Succeed"));
        Assert.Equal(failures, scene.Runs("Failed"));
        // The end action goes with the failure only; a successful drop leaves it unrun, hence the
        // shared count.
        Assert.Equal(failures, scene.Runs("End"));
    }

    /// <summary>
    /// The drop uses the stored result of the latest test. The item is let go at x -5, far outside
    /// the goal's 2 to 4, yet the drop succeeds because the closed area left the earlier answer
    /// standing.
    /// </summary>
    [Fact]
    public void A_closed_area_keeps_the_last_answer_for_the_drop()
    {
        using var scene = new Scene(check: true);
        var f = scene.Finger;
        f.Down(-3, 0);
        f.Move(3, 0);
        f.Move(3, 0.1f); // inside, tested
        scene.Stage.Host.Run(() => Stage.Get<BoxArea>(scene.Root, "Goal").SetActive(false));
        f.Move(-5, 0);   // outside now, but the closed area is not tested
        f.Move(-5, 0.1f);
        f.Up();

        Assert.Equal(1, scene.Runs("Succeed"));
    }

    /// <summary>
    /// The finger takes the same path that succeeds with MoveFree, but under MoveCenter no test
    /// sets the answer, so the release finds no success and reports failure.
    /// </summary>
    [Fact]
    public void A_centre_drag_never_tests_so_every_drop_fails()
    {
        using var scene = new Scene(check: true, move: "MoveCenter");
        var f = scene.Finger;
        f.Down(-3, 0);
        f.Move(3, 0);
        f.Move(3, 0.1f);
        f.Up();

        Assert.Equal(0, scene.Runs("Succeed"));
        Assert.Equal(1, scene.Runs("Failed"));
    }

    /// <summary>
    /// The escape area spans x 2 to 4, and the release at 3.5 is still within it. That counts as
    /// neither success nor failure, but the end action runs all the same.
    /// </summary>
    [Fact]
    public void A_drag_out_released_inside_reports_nothing_and_runs_its_end_action()
    {
        // the item starts inside the escape area here
        using var scene = new Scene(drag: "DragOut", check: true);
        // The drag is already executing here; the item only has to be in place before the press at
        // (3, 0) looks for it.
        scene.Stage.Host.Run(() => scene.Item.Position = new Vector3(3, 0, 0));
        var f = scene.Finger;
        f.Down(3, 0);
        f.Move(3.5f, 0);
        f.Up();

        Assert.Equal(0, scene.Runs("Succeed") + scene.Runs("Failed"));
        Assert.Equal(1, scene.Runs("End"));
    }

    /// <summary>
    /// Finger 1 goes down at (0, 5), away from the item, yet lifting it releases what finger 0
    /// holds. Later moves of finger 0 must then leave the item at its start.
    /// </summary>
    [Fact]
    public void Lifting_a_second_finger_ends_the_drag()
    {
        using var scene = new Scene();
        var f = scene.Finger;
        f.Down(-3, 0, id: 0);
        f.Down(0, 5, id: 1);
        f.Up(id: 1);

        Assert.False(Stage.Get<FingerSelectable>(scene.Root, "Item").IsSelected);
        Assert.Equal(1, scene.Runs("End"));
        f.Move(0, 0, id: 0);
        f.Move(1, 0, id: 0);
        Assert.Equal(new Vector3(-3, 0, 0), scene.Item.Position); // no longer followed
    }

    [Fact]
    public void After_cancellation_the_drag_ends_and_after_destruction_it_stops_listening()
    {
        using var scene = new Scene();
        var drag = Stage.Get<BaseDrag>(scene.Root, "Drag");
        // Cancelling is a normal end for a drag: after one frame it counts as completed, not as
        // cut off.
        scene.Cts.Cancel();
        scene.Stage.Frames(1);
        Assert.True(drag.Completed);
        Assert.False(drag.IsExecuting);

        scene.Stage.Host.Run(() => EngineObject.Destroy(drag.GameObject));
        // A frame passes so that the press comes after the destruction. The zero counts below show
        // that neither the start action nor the selection handler heard it.
        scene.Stage.Frames(1);
        var f = scene.Finger;
        f.Down(-3, 0);
        f.Up();
        Assert.Equal(0, scene.Runs("Start"));
        Assert.Equal(0, scene.Stage.Count("SelectHandler"));
    }

    [Fact]
    public void A_draggable_locked_on_x_keeps_its_creation_x_and_depth_zero()
    {
        using var stage = new Stage();
        var root = stage.Build($$"""
            {{Scenes.FingerLevel}}
              - name: Handle
                position: [2, -1, 0]
                components: [{ CircleCollider2D: { radius: 0.5 } }, FingerSelectable, { Draggable: { LockX: true } }]
            """);
        var handle = root.Transform.Find("Handle")!;
        stage.Frames(1); // the first frame fills the camera setting

        stage.Host.FingerDown(new Vector3(2, -1, 0));
        // Five steps take the finger from (2, -1) to (7, 1.5). With LockX the handle keeps x at 2
        // and takes only y: -1 + 5 * 0.5 = 1.5.
        for (int i = 1; i <= 5; i++) stage.Host.FingerMove(new Vector3(2 + i, -1 + i * 0.5f, 0));
        stage.Frames(1);

        Assert.Equal(2f, handle.Position.X, 1e-4f);
        Assert.Equal(1.5f, handle.Position.Y, 1e-3f);
        Assert.Equal(0f, handle.Position.Z);
    }

    [Fact]
    public void A_drag_with_a_highlight_makes_one_hidden_under_itself_that_follows_the_item()
    {
        using var stage = new Stage();
        var root = stage.Build(Level.Replace("{DRAG}", "DragIn").Replace("{AREA}", "targetArea")
            .Replace("{CHECK}", "false").Replace("{MOVE}", "MoveFree").Replace("{CENTER}", "true"));
        var drag = Stage.Get<DragIn>(root, "Drag");

        // The highlight exists once the scene is built, before the drag is executed, and it stays
        // inactive until then.
        var fx = Assert.IsType<Transform>(drag.dragFxTrans);
        Assert.Equal(drag.Transform, fx.Parent);
        Assert.False(fx.GameObject.ActiveSelf);
        Assert.Equal("Drag_HighlightFx(Clone)", fx.Name);

        stage.Execute(drag);
        stage.Host.FingerDown(new Vector3(-3, 0, 0));
        stage.Host.FingerMove(new Vector3(-1, 0, 0));
        stage.Host.FingerMove(new Vector3(-1, 1, 0));
        // The highlight trails the finger by one movement: after moves to (-1, 0) and (-1, 1) it
        // stands at the first.
        Assert.Equal(new Vector3(-1, 0, 0), fx.Position, new Vec3Comparer(1e-3f));
        Assert.Empty(stage.Errors);
    }
}

/// <summary>
/// Treats two points as equal when the straight distance between them is within the tolerance, for
/// positions that pick up rounding error on the way.
/// </summary>
public sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Points within tolerance count as equal and equal values must share a hash, so one constant
    /// serves for all of them.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
