/*
 * Runs a tap burst in a headless UI scene and judges it by its draw commands and the state of its
 * object. One test lets a spawned burst run out, then spawns another and expects the same instance
 * back; the other adds the component by hand and lets it destroy its object. Time moves only when
 * the test steps the host, so the checks depend on their order.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class ParticleTests
{
    [Fact]
    public void A_spawned_burst_flies_out_from_the_tap_fades_and_is_reused()
    {
        using var ui = new UiScene(540, 960);
        ui.World.DrawList.Enabled = true;
        var tap = new Vector2(100, 700);
        var burst = ui.Host.Run(() => UIParticleBurst.Spawn(ui.Canvas, tap));
        ui.Host.Frames(1);
        var dots = ui.World.DrawList.Commands.ToArray();
        // The burst is the only thing in the scene that draws, so its dot count has to equal the
        // number of commands.
        Assert.Equal(burst.Count, dots.Length);
        Assert.All(dots, d => Assert.True(Vector2.Distance((d.P0 + d.P2) / 2, tap) < 40, "dots start at the tap"));

        ui.Host.Seconds(0.2f);
        var spread = ui.World.DrawList.Commands.ToArray().Average(d => Vector2.Distance((d.P0 + d.P2) / 2, tap));
        Assert.True(spread > 25, $"dots fly apart: {spread}");
        Assert.All(ui.World.DrawList.Commands.ToArray(), d => Assert.True(d.Color.A < 1f));

        ui.Host.Seconds(0.5f);
        Assert.False(burst.IsPlaying);
        Assert.False(burst.GameObject.ActiveSelf); // pooled: switched off, not destroyed
        Assert.Equal(0, ui.World.DrawList.Count);

        var again = ui.Host.Run(() => UIParticleBurst.Spawn(ui.Canvas, new Vector2(400, 100)));
        Assert.Same(burst, again);
        Assert.True(again.IsPlaying);
    }

    [Fact]
    public void A_burst_set_to_destroy_removes_its_object_when_done()
    {
        using var ui = new UiScene(540, 960);
        var r = ui.Element("TapFx", new(0.5f, 0.5f), Vector2.Zero);
        var burst = ui.Host.Run(() =>
        {
            var b = r.GameObject.AddComponent<UIParticleBurst>();
            b.StopAction = BurstStopAction.Destroy;
            b.PlayAt(new Vector2(10, 10));
            return b;
        });
        // The element began at the centre of the screen, (270, 480), so this shows that PlayAt
        // moved it.
        Assert.Equal(new Vector2(10, 10), ui.Host.Run(() => r.ScreenPosition));
        ui.Host.Seconds(1f);
        Assert.False(burst.IsAlive());
    }
}
