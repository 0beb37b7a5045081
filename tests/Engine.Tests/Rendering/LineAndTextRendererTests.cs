/*
 * Runs line and text renderers in a headless world and checks the draw commands they leave behind.
 * The tests share one path: objects are set up inside host.Run, one frame is stepped, then the
 * draw list is read. Expected corners are worked out by hand, and text sizes come from the same
 * kind of estimate a headless run can make without fonts.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class LineAndTextRendererTests
{
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        // A list that is not enabled stays empty, so this must come before the frame is stepped.
        // The caller disposes the host.
        host.World.DrawList.Enabled = true;
        host.Run(() => new GameObject("Camera").AddComponent<Camera>());
        return host;
    }

    private static void AssertNear(Vector2 want, Vector2 got)
    {
        // Corners come out of float arithmetic, so they are compared to four decimals.
        Assert.Equal(want.X, got.X, 4);
        Assert.Equal(want.Y, got.Y, 4);
    }

    [Fact]
    public void Line_is_a_strip_whose_quads_share_their_joint_edges_with_gradient_colour()
    {
        using var host = Host();
        host.Run(() =>
        {
            var line = new GameObject("cable").AddComponent<LineRenderer>();
            // an L: right 2 units then up 2 units, with a repeated point that must be ignored
            line.SetPositions([new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(2, 0, 0), new Vector3(2, 2, 0)]);
            line.StartWidth = line.EndWidth = 0.2f;
            line.StartColor = Color.Black;
            line.EndColor = Color.White;
        });
        host.Frames(1);
        var q = host.World.DrawList.Commands.ToArray();
        // Four points give two quads: the repeated point would make a segment of no length, which
        // has no direction to build corners from.
        Assert.Equal(2, q.Length);
        // first segment starts square on the x axis, its far end is the mitred corner
        AssertNear(new Vector2(0, 0.1f), q[0].P0);
        AssertNear(new Vector2(0, -0.1f), q[0].P3);
        // Half the width is 0.1. At the corner (2, 0) the line turns left, so the inner edge is
        // 0.1 above the first segment and 0.1 left of the second, at (1.9, 0.1). The outer edge
        // mirrors it at (2.1, -0.1).
        AssertNear(new Vector2(1.9f, 0.1f), q[0].P1);
        AssertNear(new Vector2(2.1f, -0.1f), q[0].P2);
        // the second quad starts exactly on the first one's end: no gap, no overlap
        AssertNear(q[0].P1, q[1].P0);
        AssertNear(q[0].P2, q[1].P3);
        Assert.True(q[0].CornerColors);
        Assert.Equal(Color.Black, q[0].Color);
        // The corner lies 2 units along a line of 4, so its colour is halfway from black to white.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), q[0].Color1);
        Assert.Equal(Color.White, q[1].Color2);
    }

    [Fact]
    public void Looped_local_line_closes_and_follows_its_object()
    {
        using var host = Host();
        host.Run(() =>
        {
            var go = new GameObject("square");
            go.Transform.Position = new Vector3(5, 0, 0);
            var line = go.AddComponent<LineRenderer>();
            line.UseWorldSpace = false;
            line.Loop = true;
            line.SetPositions([new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)]);
            var single = new GameObject("dot").AddComponent<LineRenderer>();
            // One point makes no segment, so this line adds nothing to the four sides counted
            // below.
            single.SetPositions([Vector3.One]);
        });
        host.Frames(1);
        var q = host.World.DrawList.Commands.ToArray();
        Assert.Equal(4, q.Length);
        AssertNear(q[3].P1, q[0].P0); // the closing side meets the first one
        // The local point 0 lands at x = 5 with the object. The range leaves room for the corner's
        // offset by half the line's width.
        Assert.InRange(q[0].P0.X, 4.9f, 5.1f);
    }

    [Fact]
    public void Text_is_anchored_at_the_top_of_a_block_centred_on_the_object()
    {
        using var host = Host();
        TextRenderer text = null!;
        host.Run(() =>
        {
            var go = new GameObject("label");
            go.Transform.Position = new Vector3(1, 2, 0);
            go.Transform.LocalScale = new Vector3(2, 2, 1);
            text = go.AddComponent<TextRenderer>();
            text.Text = "AB\nC";
            text.FontSize = 0.5f;
            text.Alignment = TextAlign.Left;
            text.OutlineWidth = 0.05f;
            text.OutlineColor = Color.Black;
            go.AddComponent<TextRenderer>(); // empty text draws nothing
        });
        host.Frames(1);
        var c = Assert.Single(host.World.DrawList.Commands.ToArray());
        // Font size 0.5 on an object scaled by 2 gives size 1, so a measurement at size 1 can be
        // compared directly. The outline grows the same way, from 0.05 to 0.1.
        var expected = new EstimatedTextMeasurer().Measure(FontNames.Default, 1f, "AB\nC"); // per unit of size
        Assert.Equal(DrawKind.Text, c.Kind);
        Assert.Equal(1f, c.FontSize, 4); // scaled by the object
        Assert.Equal(0.1f, c.OutlineWidth, 4);
        // The block is centred vertically on y = 2, so its top is half its height above. Left
        // alignment keeps x at the object's own 1.
        AssertNear(new Vector2(1, 2 + expected.Y * 0.5f), c.P0);
        var bounds = host.Run(() => text.Bounds);
        Assert.Equal(expected.X, bounds.Size.X, 3);
        Assert.Equal(1 + expected.X / 2, bounds.Center.X, 3); // left aligned: the block starts at the object
    }
}
