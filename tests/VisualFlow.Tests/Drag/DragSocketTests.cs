/*
 * Plays one socket drag from start to finish: a plug pulled by a finger, a cable drawn between a
 * fixed point and the plug, and an item that follows within limits. The single test executes the
 * DragSocket first, then sends finger events through the host and reads positions back inside
 * Host.Run. The steps build on each other, since the last press aims at the place where the
 * earlier drag left the plug.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using VisualFlow.Tests.Support;

namespace VisualFlow.Tests.Drag;

public class DragSocketTests
{
    // a gold plug at (-2, 0) whose cable starts at (-4, 4); the item follows the dragged point inside x -3..3
    private const string Level = $$"""
        {{Scenes.FingerLevel}}
          - name: Start
            position: [-4, 4]
          - name: Gold
            tag: Player
            position: [-2, 0]
            components: [{ BoxCollider2D: { size: [1, 1] } }, Draggable]
            children:
              - name: End
                position: [0, -0.5]
          - name: Item
            components: [{ FridgeItem: { finger: { ref: Level/Gold }, minX: -3, maxX: 3, minY: -5, maxY: 5 } }]
          - name: Cable
            components: [LineRenderer]
          - name: Drag
            components:
              - DragSocket:
                  draggable: { ref: Level/Gold }
                  _lineRenderer: { ref: Level/Cable }
                  _startPointLine: { ref: Level/Start }
                  _selectDrag: { ref: Level/Gold }
                  _DragLine: { ref: Level/Gold/End }
                  item: { ref: Level/Item }
        """;

    [Fact]
    public void A_finger_down_on_the_player_object_drags_it_with_its_cable_and_the_item_until_lifted()
    {
        using var stage = new Stage();
        var root = stage.Build(Level);
        var drag = Stage.Get<DragSocket>(root, "Drag");
        var cable = Stage.Get<LineRenderer>(root, "Cable");
        using var cts = new CancellationTokenSource();
        stage.Execute(drag, cts.Token);
        // The cable is laid as soon as the action runs, before any finger: from Start to End,
        // which is the plug at (-2, 0) plus its child offset (0, -0.5).
        Assert.Equal([new Vector3(-4, 4, 0), new Vector3(-2, -0.5f, 0)], stage.Host.Run(() => cable.Positions.ToArray()));

        // a finger elsewhere picks up nothing
        stage.Host.FingerDown(new Vector3(2, 2, 0));
        // The press at (2, 2) misses the plug's box, which spans x -2.5 to -1.5 and y -0.5 to 0.5,
        // so this move must leave the plug in place.
        stage.Host.FingerMove(new Vector3(1, 1, 0));
        stage.Host.FingerUp();
        Assert.Equal(new Vector3(-2, 0, 0), stage.Host.Run(() => root.Transform.Find("Gold")!.Position));

        stage.Host.FingerDown(new Vector3(-2, 0, 0));
        Assert.True(drag.isSelect);
        stage.Host.FingerMove(new Vector3(4, 1, 0));
        stage.Host.Run(() =>
        {
            Assert.Equal(new Vector3(4, 1, 0), root.Transform.Find("Gold")!.Position);
            // Point 1 follows the End child: (4, 1) plus (0, -0.5) gives (4, 0.5).
            Assert.Equal(new Vector3(4, 0.5f, 0), cable.GetPosition(1));
            Assert.Equal(new Vector3(3, 1, 0), root.Transform.Find("Item")!.Position); // clamped at maxX
        });
        stage.Host.FingerUp();
        Assert.False(drag.isSelect);
        Assert.Equal(2, stage.Count("DragEnd --- -DragEnd ")); // every lift ends a drag, the stray one too

        // switched off, it no longer hears fingers
        stage.Host.Run(() => drag.GameObject.SetActive(false));
        // The plug was dropped at (4, 1), so this press would select it if the drag still
        // listened.
        stage.Host.FingerDown(new Vector3(4, 1, 0));
        Assert.False(drag.isSelect);
    }
}
