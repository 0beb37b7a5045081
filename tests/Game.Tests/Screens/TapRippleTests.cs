/*
 * Builds a TapRipple by hand on a bare world, without the game's scenes, plays it at a screen
 * point and samples the ring frame by frame until it stops. The ring must land on that point,
 * overshoot its full size, settle at scale 1 and end fully transparent.
 */
using System.Numerics;
using Brevanto;
using Engine;
using Engine.Hosting;
using Engine.UI;

namespace Game.Tests.Screens;

public class TapRippleTests
{
    [Fact]
    public void The_ring_springs_open_past_its_size_at_the_finger_then_fades_out()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        host.World.Screen.SetSize(540, 960);
        var ripple = host.Run(() =>
        {
            var canvas = new GameObject("Fx");
            canvas.AddComponent<CanvasScaler>();
            canvas.AddComponent<Canvas>();
            var ring = new GameObject("Ring");
            ring.Transform.SetParent(canvas.Transform);
            var rect = ring.AddComponent<UIRect>();
            (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta) = (Vector2.Zero, Vector2.Zero, new Vector2(150, 150));
            var image = ring.AddComponent<Image>();
            var r = canvas.AddComponent<TapRipple>();
            (r.ring, r.graphic) = (rect, image);
            return r;
        });
        host.Run(() => ripple.PlayAt(new Vector2(100, 700)));
        Assert.Equal(new Vector2(100, 700), host.Run(() => ripple.ring!.ScreenPosition));

        var scales = new List<float>();
        // The scale is read after each frame, so the last entry belongs to the frame in which
        // playing ended. If PlayAt started nothing, the list would stay empty and Max would throw.
        while (host.Run(() => ripple.IsPlaying)) { host.Frames(1); scales.Add(host.Run(() => ripple.ring!.Transform.LocalScale.X)); }
        Assert.True(scales.Max() > 1.05f, $"no spring past full size: {scales.Max()}");
        Assert.Equal(1f, scales[^1], 2);
        Assert.Equal(0f, host.Run(() => ripple.graphic!.Color.A));
    }
}
