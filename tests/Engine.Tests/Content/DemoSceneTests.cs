/*
 * Plays the demo scene through in a headless host, covering physics, button clicks and the error
 * log in one run. No ContentRoot is set, so the scene comes from the world's default folder. The
 * order of steps matters: heights are recorded before simulated time passes, and the panel is
 * opened before it is closed.
 */
using Engine.Content;
using Engine.Hosting;
using Engine.Physics;
using Engine.UI;

namespace Engine.Tests.Content;

public class DemoSceneTests
{
    [Fact]
    public void The_demo_scene_drops_its_bodies_onto_the_floor_and_its_button_opens_and_closes_the_panel()
    {
        using var host = new HeadlessHost();
        var library = host.World.Module<ContentLibrary>();
        var scene = library.InstantiateScene("scenes/demo.yaml");
        Assert.NotNull(scene);

        var bodies = host.Run(() => scene.Transform.Find("Bodies")!.GetComponentsInChildren<Rigidbody2D>());
        var startY = bodies.Select(b => b.Transform.Position.Y).ToArray();
        host.Seconds(4);

        var floor = scene.Transform.Find("Floor")!;
        float floorTop = floor.Position.Y + 0.25f;
        for (int i = 0; i < bodies.Length; i++)
        {
            var p = bodies[i].Transform.Position;
            Assert.True(p.Y < startY[i], $"{bodies[i].Name} did not fall");
            Assert.InRange(p.Y, floorTop, floorTop + 1.5f); // resting on the floor, not through it
            Assert.InRange(p.X, -4.5f, 4.5f);
        }

        // The panel starts out hidden, so the search includes inactive objects to be sure of
        // finding it.
        var panel = host.Run(() => scene.GetComponentInChildren<UIPanel>(includeInactive: true)!);
        Assert.Equal(PanelState.Hidden, panel.State);
        host.Click("ShowButton");
        // Simulated time has to pass after a click before the panel's end state can be read.
        host.Seconds(0.5f);
        Assert.Equal(PanelState.Visible, panel.State);
        host.Click("CloseButton");
        host.Seconds(0.5f);
        Assert.Equal(PanelState.Hidden, panel.State);
        Assert.DoesNotContain(host.World.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
