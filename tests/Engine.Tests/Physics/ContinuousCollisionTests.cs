/*
 * Checks that fast bodies stop at thin walls, that ordinary contact costs no steady memory, and
 * that shape measurements are right. The collision tests build their scene inside a headless host,
 * step it by frames and read back where the bodies ended. The shape tests need no host: they make
 * physics shapes directly and compare the thickness and reach from ShapeExtent with values worked
 * out by hand.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsTestScene;

namespace Engine.Tests.Physics;

public class ContinuousCollisionTests
{
    /// <summary>
    /// Box alone makes a collider without a body, which serves as a static wall; adding a kinematic
    /// body makes it movable by velocity yet unaffected by gravity.
    /// </summary>
    private static Rigidbody2D Plank(string name, Vector2 position, Vector2 size)
    {
        var box = Box(name, position, size);
        var rb = box.GameObject.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        return rb;
    }

    [Theory]
    [InlineData("static wall", false)]
    [InlineData("kinematic plank", false)]
    // from rest, by a force that acts over the coming step: the ball's speed does not show it yet
    [InlineData("static wall", true)]
    public void A_fast_ball_does_not_pass_through_a_thin_wall(string wall, bool pushed)
    {
        using var host = new HeadlessHost();
        var ball = host.Run(() =>
        {
            if (wall == "static wall") Box("Wall", Vector2.Zero, new Vector2(0.1f, 4f));
            else Plank("Wall", Vector2.Zero, new Vector2(0.1f, 4f));
            var b = Ball("Ball", new Vector2(pushed ? -0.5f : -4f, 0), radius: 0.2f);
            b.GravityScale = 0f;
            // three units a step, thirty times the wall's thickness
            if (!pushed) b.Velocity = new Vector2(150, 0);
            return b;
        });
        if (pushed)
        {
            // The ball first sits still for five frames with a gap of 0.5 - 0.2 - 0.05 = 0.25 to
            // the wall. A force of 150 * mass / 0.02 held for one 0.02 s step then adds 150 units
            // a second.
            host.Frames(5);
            host.Run(() => ball.AddForce(new Vector2(150 * ball.Mass / 0.02f, 0)));
        }
        host.Frames(30);

        Assert.True(ball.Transform.Position.X < 0f, $"the ball went through to {ball.Transform.Position.X}");
    }

    [Fact]
    public void A_ball_rolling_on_the_ground_under_a_sliding_plank_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var (ball, plank) = host.Run(() =>
        {
            // The ground's top is at y = 0, so a ball of radius 0.35 at y = 0.35 starts in
            // contact. The plank's underside is at 0.95 and the ball's top at 0.7, so those two
            // never need to touch.
            Box("Ground", new Vector2(0, -0.5f), new Vector2(60, 1));
            var b = Ball("Ball", new Vector2(-8, 0.35f), radius: 0.35f);
            b.Velocity = new Vector2(1, 0);
            // just above the ball, near enough for the two to be paired, moving along with it
            var p = Plank("Plank", new Vector2(-8, 1.1f), new Vector2(1.5f, 0.3f));
            p.Velocity = new Vector2(1, 0);
            return (b, p);
        });
        // Warm-up frames let first-time allocations happen before the measurement.
        host.Frames(60);
        float x = ball.Transform.Position.X;

        Assert.Equal(0, SteadyAllocation.Bytes(() => host.Frames(60)));
        // Guards the zero above: a ball that had stopped would make the allocation check prove
        // little.
        Assert.True(ball.Transform.Position.X > x + 0.5f, "the ball stopped rolling");
        Assert.True(plank.Transform.Position.Y > ball.Transform.Position.Y + 0.6f);
    }
}

public class ShapeExtentTests
{
    /// <summary>
    /// Reach is measured from the shape's own origin: the circle gives |(3, 4)| + 0.5 = 5.5. The
    /// triangle is thinnest across its longest side, 3 * 4 / 5 = 2.4, and its farthest corner is
    /// (4, 0).
    /// </summary>
    public static TheoryData<string, float, float> Shapes => new()
    {
        // name, thickness, reach (both without the polygon skin)
        { "circle r 0.5 at (3, 4)", 1f, 5.5f },
        { "box 2 x 0.5", 0.5f, MathF.Sqrt(1f + 0.0625f) },
        { "box 2 x 0.5 turned 30 degrees", 0.5f, MathF.Sqrt(1f + 0.0625f) },
        { "right triangle legs 3 and 4", 2.4f, 4f },
        { "edge (0, 0) to (2, 0)", 0f, 2f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_shape_is_as_thin_as_its_narrowest_span_and_reaches_its_farthest_point(string name, float thickness, float reach)
    {
        // Names must match the table exactly; a name without its own arm gets the edge.
        nkast.Aether.Physics2D.Collision.Shapes.Shape shape = name switch
        {
            "circle r 0.5 at (3, 4)" => new nkast.Aether.Physics2D.Collision.Shapes.CircleShape(0.5f, 1f) { Position = new(3, 4) },
            "box 2 x 0.5" => Polygon(Box(0f)),
            "box 2 x 0.5 turned 30 degrees" => Polygon(Box(MathF.PI / 6)),
            "right triangle legs 3 and 4" => Polygon([new(0, 0), new(4, 0), new(0, 3)]),
            _ => new nkast.Aether.Physics2D.Collision.Shapes.EdgeShape(new(0, 0), new(2, 0)),
        };
        // A circle's Radius is its real size and already counted in the table. For the other
        // shapes it is a margin around the outline, adding to both sides of the thickness but once
        // to the reach.
        float skin = shape is nkast.Aether.Physics2D.Collision.Shapes.CircleShape ? 0f : shape.Radius;

        var (t, r) = ShapeExtent.Of(shape);

        Assert.Equal(thickness + 2 * skin, t, 3);
        Assert.Equal(reach + skin, r, 3);
    }

    /// <summary>
    /// Turns the corners about the origin, which changes neither their distance from it nor the
    /// box's narrowest span, so both box cases expect equal numbers.
    /// </summary>
    private static nkast.Aether.Physics2D.Common.Vector2[] Box(float angle)
    {
        var (s, c) = MathF.SinCos(angle);
        return [.. new Vector2[] { new(-1, -0.25f), new(1, -0.25f), new(1, 0.25f), new(-1, 0.25f) }
            .Select(p => new nkast.Aether.Physics2D.Common.Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c))];
    }

    private static nkast.Aether.Physics2D.Collision.Shapes.PolygonShape Polygon(nkast.Aether.Physics2D.Common.Vector2[] points)
        => new(new nkast.Aether.Physics2D.Common.Vertices(points), 1f);
}
