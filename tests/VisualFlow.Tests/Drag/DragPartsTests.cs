/*
 * Checks three small pieces of a drag level: the headers that show and hide a held object, the
 * action that branches on an area, and the action that takes items out of play at the end of a
 * drag. Each test builds its scene from YAML in its own Stage, drives one piece, then reads
 * component state or the journal in which probes record their starts and ends.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using VisualFlow.Tests.Support;

namespace VisualFlow.Tests.Drag;

public class DragPartsTests
{
    [Fact]
    public void Headers_start_hidden_and_show_while_held()
    {
        using var stage = new Stage();
        var root = stage.Build("""
            name: Root
            children:
              - name: Pivot
                position: [1, 2]
              - name: Sprite
                components:
                  - SpriteRenderer: {}
                  - SpriteHeader: { spriteRenderer: { ref: Root/Sprite }, customPivot: { ref: Root/Pivot } }
              - name: Mesh
                components:
                  - SpriteRenderer: {}
                  - MeshHeader: { meshRenderer: { ref: Root/Mesh } }
              - name: Late
                active: false
                components:
                  - SpriteRenderer: {}
                  - MeshHeader: { meshRenderer: { ref: Root/Late } }
            """);
        var sprite = Stage.Get<SpriteHeader>(root, "Sprite");
        var mesh = root.Transform.Find("Mesh")!.GameObject;
        var late = root.Transform.Find("Late")!.GameObject;

        // The sprite header hides by disabling its renderer and leaves its object active, while
        // the mesh header switches the whole object off, so the two are tested on different flags.
        Assert.True(sprite.GameObject.ActiveSelf);
        Assert.False(sprite.spriteRenderer!.Enabled);
        // The centre comes from customPivot, which stands at (1, 2); the sprite itself is given no
        // position.
        Assert.Equal(new Vector3(1, 2, 0), sprite.Center);
        Assert.False(mesh.ActiveSelf);

        stage.Host.Run(() =>
        {
            sprite.SetActive(true);
            mesh.GetComponent<MeshHeader>()!.SetActive(true);
            late.GetComponent<MeshHeader>()!.SetActive(true); // first shown: its creation must not hide it again
        });
        Assert.True(sprite.spriteRenderer.Enabled);
        Assert.True(mesh.ActiveSelf);
        Assert.True(late.ActiveSelf);
    }

    /// <summary>
    /// Each row names the one probe that may run. The journal is compared as a whole, so running
    /// both branches fails as surely as running the wrong one.
    /// </summary>
    [Theory]
    [InlineData(true, "Executed")]
    [InlineData(false, "Completed")]
    public void Check_correct_area_branches_on_whether_the_area_is_open(bool open, string runs)
    {
        using var stage = new Stage();
        var root = stage.Build($$"""
            name: Root
            components:
              - CheckCorrectArea: { correctArea: { ref: Root/Area }, completedAction: { ref: Root/Completed }, executedAction: { ref: Root/Executed } }
            children:
              - { name: Area, active: {{(open ? "true" : "false")}}, components: [BoxAreaNoCollider] }
              - { name: Completed, components: [Probe] }
              - { name: Executed, components: [Probe] }
            """);

        stage.Execute(Stage.Get<CheckCorrectArea>(root));

        Assert.Equal(["start:" + runs, "end:" + runs], stage.Journal);
    }

    [Fact]
    public void Complete_drag_switches_off_the_colliders_so_nothing_can_pick_them_up()
    {
        using var stage = new Stage();
        // The indented entries carry on the child list that Scenes.FingerLevel ends with, which is
        // why the reference reads Level/Item.
        var root = stage.Build($$"""
            {{Scenes.FingerLevel}}
              - name: Item
                components: [{ CircleCollider2D: { radius: 0.5 } }, FingerSelectable]
              - name: Done
                components: [{ CompleteDrag: { action: [{ ref: Level/Item }] } }]
            """);

        stage.Execute(Stage.Get<CompleteDrag>(root, "Done"));
        // Item is given no position, so this press lands on its centre, where an enabled collider
        // of radius 0.5 would be hit.
        stage.Host.FingerDown(Vector3.Zero);

        Assert.False(Stage.Get<CircleCollider2D>(root, "Item").Enabled);
        Assert.False(Stage.Get<Engine.Input.FingerSelectable>(root, "Item").IsSelected);
    }
}
