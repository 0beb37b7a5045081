/*
 * Checks the 2D physics layer from the outside: contacts and triggers, kinematic movement,
 * queries, layers, forces, and shapes that follow their transforms. Tests that need a world build
 * it inside host.Run, step it with Frames or Seconds, then compare positions and the callbacks
 * gathered by ContactLog. Scene changes and queries also go through host.Run, while plain results
 * such as positions are read outside it. Expected heights and distances follow from the sizes
 * passed to Box and Ball, with small margins for the solver.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsTestScene;

namespace Engine.Tests.Physics;

public class PhysicsTests
{
    [Fact]
    public void A_falling_body_lands_on_the_floor_and_gets_one_collision_enter()
    {
        using var host = new HeadlessHost();
        var (ball, ballLog, floorLog) = host.Run(() =>
        {
            var floor = Box("Floor", new Vector2(0, 0), new Vector2(10, 1));
            var b = Ball("Ball", new Vector2(0, 4));
            return (b, b.GameObject.AddComponent<ContactLog>(), floor.GameObject.AddComponent<ContactLog>());
        });

        host.Seconds(3);

        // The floor's top is at 0.5 and the ball's radius is 0.5, so it rests with its centre at
        // 1.0.
        Assert.InRange(ball.Y(), 0.99f, 1.02f);
        Assert.Equal(1, ballLog.Count("enter:Floor"));
        Assert.Equal(1, floorLog.Count("enter:Ball"));
        Assert.Equal(0, ballLog.Count("exit:Floor"));
        Assert.True(ballLog.Count("stay:Floor") > 10);
        // the ball sees the floor's push upwards and the floor rushing up at it
        Assert.True(Vector2.Distance(new Vector2(0, 1), ballLog.EnterNormal) < 1e-3f, $"normal {ballLog.EnterNormal}");
        Assert.True(ballLog.EnterRelativeVelocity.Y > 5f, $"relative velocity {ballLog.EnterRelativeVelocity}");
        // The same contact seen from the floor has the opposite normal, pointing down.
        Assert.Equal(-1f, floorLog.EnterNormal.Y, 3);
        // In the ball's record, OtherRigidbody is the ball's own body and Rigidbody is that of the
        // object it hit, which is null because the floor has none.
        Assert.Same(ball, ballLog.LastEnter!.OtherRigidbody);
        Assert.Null(ballLog.LastEnter.Rigidbody);
    }

    [Fact]
    public void A_body_falling_through_a_trigger_gets_enter_and_exit_and_is_not_stopped()
    {
        using var host = new HeadlessHost();
        var (ball, ballLog, zoneLog) = host.Run(() =>
        {
            var zone = Box("Zone", new Vector2(0, 0), new Vector2(4, 1), trigger: true);
            var b = Ball("Ball", new Vector2(0, 3));
            return (b, b.GameObject.AddComponent<ContactLog>(), zone.GameObject.AddComponent<ContactLog>());
        });

        host.Seconds(2);

        Assert.True(ball.Y() < -3f);
        Assert.Equal(1, ballLog.Count("trigger-enter:Zone"));
        Assert.Equal(1, ballLog.Count("trigger-exit:Zone"));
        Assert.Equal(1, zoneLog.Count("trigger-enter:Ball"));
        Assert.Equal(1, zoneLog.Count("trigger-exit:Ball"));
        // The prefix test does not catch "trigger-enter:", so this fails only on a solid contact.
        Assert.DoesNotContain(ballLog.Events, e => e.StartsWith("enter:"));
        int enter = ballLog.Events.IndexOf("trigger-enter:Zone"), exit = ballLog.Events.IndexOf("trigger-exit:Zone");
        // A gap of more than one between the two positions means at least one entry lies between
        // them.
        Assert.True(exit > enter + 1, "stays come between enter and exit");
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_meets_a_static_trigger()
    {
        using var host = new HeadlessHost();
        var (mover, moverLog, zoneLog) = host.Run(() =>
        {
            var zone = Box("Zone", new Vector2(0, 0), new Vector2(1, 1), trigger: true);
            // From x = -3, sixty moves of 0.1 end at x = 3. With a radius of 0.5 and a zone from
            // -0.5 to 0.5, the two overlap between x = -1 and x = 1, so the path includes both
            // entry and exit.
            var m = Ball("Mover", new Vector2(-3, 0), type: RigidbodyType2D.Kinematic);
            return (m, m.GameObject.AddComponent<ContactLog>(), zone.GameObject.AddComponent<ContactLog>());
        });

        for (int i = 0; i < 60; i++)
        {
            host.Run(() => mover.Transform.Position += new Vector3(0.1f, 0, 0));
            // A frame after each move lets physics see the path in small pieces; one jump from -3
            // to 3 would skip over the zone.
            host.Frames(1);
        }

        Assert.Equal(3f, mover.Transform.Position.X, 3);
        Assert.Equal(1, moverLog.Count("trigger-enter:Zone"));
        Assert.Equal(1, moverLog.Count("trigger-exit:Zone"));
        Assert.Equal(1, zoneLog.Count("trigger-enter:Mover"));
    }

    [Theory]
    [InlineData("transform")]
    [InlineData("move position")]
    public void A_kinematic_body_pushes_a_dynamic_one_out_of_its_way(string how)
    {
        using var host = new HeadlessHost();
        var (paddle, ball) = host.Run(() =>
        {
            var p = Ball("Paddle", new Vector2(-2, 0), type: RigidbodyType2D.Kinematic);
            var b = Ball("Ball", new Vector2(0, 0));
            b.GravityScale = 0;
            return (p, b);
        });

        for (int i = 0; i < 30; i++)
        {
            host.Run(() =>
            {
                // The targets run from -1.9 to 1.0. The two circles touch when the paddle reaches
                // -1, and from there on it has to drive the ball. A paddle moved by MovePosition
                // is given more room at the end, 0.8 instead of 0.99.
                var next = new Vector2(-2 + 0.1f * (i + 1), 0);
                if (how == "transform") paddle.Transform.Position = new Vector3(next, 0);
                else paddle.MovePosition(next);
            });
            host.Frames(1);
        }

        // the paddle ends where it was sent and the ball is ahead of it, not overlapping
        Assert.True(paddle.Transform.Position.X > (how == "transform" ? 0.99f : 0.8f), $"paddle at {paddle.Transform.Position.X}");
        // Touching circles of radius 0.5 have their centres 1.0 apart, so 0.95 allows a slight
        // overlap but not a paddle that has run into the ball.
        Assert.True(ball.Transform.Position.X - paddle.Transform.Position.X > 0.95f, $"ball at {ball.Transform.Position.X}");
        // Moving a kinematic body by either route must not leave it with a velocity of its own.
        host.Run(() => Assert.Equal(Vector2.Zero, paddle.Velocity));
    }

    [Fact]
    public void Two_kinematic_bodies_report_contacts_only_with_full_kinematic_contacts()
    {
        foreach (bool full in new[] { false, true })
        {
            using var host = new HeadlessHost();
            var log = host.Run(() =>
            {
                // The centres are 0.8 apart and the radii add up to 1.0, so the bodies overlap
                // from the start and nothing has to move. Setting the flag on A alone is enough
                // for the contact to be reported.
                var a = Ball("A", new Vector2(0, 0), type: RigidbodyType2D.Kinematic);
                a.UseFullKinematicContacts = full;
                Ball("B", new Vector2(0.8f, 0), type: RigidbodyType2D.Kinematic);
                return a.GameObject.AddComponent<ContactLog>();
            });
            host.Frames(3);
            Assert.Equal(full ? 1 : 0, log.Count("enter:B"));
        }
    }

    /// <summary>
    /// Near covers x from -1 to 1 and Far from 4 to 6. From x = -5 the first face is 4 units away,
    /// which is why a distance of 3.5 finds nothing, while x = 1.5 lies in the gap between the
    /// boxes.
    /// </summary>
    public static TheoryData<string, float, float, float, string?> RayCases => new()
    {
        // name, origin x, direction x, distance, collider found
        { "no direction, origin inside", 0.2f, 0f, 50f, "Near" },
        { "no direction, origin outside", 1.5f, 0f, 50f, null },
        { "along the ray the nearest is found", -5f, 1f, 50f, "Near" },
        { "too short to reach", -5f, 1f, 3.5f, null },
        { "starting inside hits where it starts", 0.2f, 1f, 50f, "Near" },
        { "pointing away", 1.5f, -0f, 50f, null },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Ray_casts_find_the_first_collider_and_a_zero_direction_reports_the_one_holding_the_origin(string name, float originX, float dirX, float distance, string? expected)
    {
        using var host = new HeadlessHost();
        var hit = host.Run(() =>
        {
            Box("Near", new Vector2(0, 0), new Vector2(2, 2));
            Box("Far", new Vector2(5, 0), new Vector2(2, 2));
            return Physics2D.Raycast(new Vector2(originX, 0), new Vector2(dirX, 0), distance);
        });
        Assert.True(expected == hit.Collider?.Name, $"{name}: got {hit.Collider?.Name ?? "nothing"}");
        // The conversion to bool must agree with whether a collider was found.
        Assert.Equal(expected is not null, (bool)hit);
        if (name == "along the ray the nearest is found")
        {
            // The ray runs from x = -5 to the face at x = -1, and the normal points back towards
            // the origin of the ray.
            Assert.Equal(4f, hit.Distance, 3);
            Assert.Equal(-1f, hit.Point.X, 3);
            Assert.Equal(-1f, hit.Normal.X, 3);
        }
    }

    [Fact]
    public void Layer_masks_filter_queries_and_contacts()
    {
        using var host = new HeadlessHost();
        const int special = 9;
        host.Run(() =>
        {
            // Three boxes in the same place, so the layer mask alone decides which of them a query
            // reports.
            Box("OnDefault", new Vector2(0, 0), new Vector2(2, 2));
            Box("OnSpecial", new Vector2(0, 0), new Vector2(2, 2), layer: special);
            Box("Ignored", new Vector2(0, 0), new Vector2(2, 2), layer: 2);

            Assert.Equal("OnDefault", Physics2D.OverlapPoint(Vector2.Zero, 1 << 0)?.Name);
            Assert.Equal("OnSpecial", Physics2D.OverlapPoint(Vector2.Zero, 1 << special)?.Name);
            Assert.Null(Physics2D.OverlapPoint(Vector2.Zero, 1 << 5));
            // Without a mask the box on layer 2 is left out; AllLayers brings it back and makes
            // three. The names are sorted because the order of the results is not part of the
            // check.
            Assert.Equal(["OnDefault", "OnSpecial"], Physics2D.OverlapPointAll(Vector2.Zero).Select(c => c.Name).Order());
            Assert.Equal(3, Physics2D.OverlapPointAll(Vector2.Zero, Physics2D.AllLayers).Length);
            // A zero direction turns the cast into a test of the point itself. No box here is on
            // the Water layer, so the special one is the only match.
            Assert.Equal("OnSpecial", Physics2D.Raycast(Vector2.Zero, Vector2.Zero, 50, LayerMask.GetMask("Water") | (1 << special)).Collider?.Name);
        });

        // contacts: a ball on a layer the floor ignores, or one that excludes the floor's layer, falls through
        foreach (var variant in new[] { "touches", "layers ignored", "layer excluded" })
        {
            using var h = new HeadlessHost();
            var ball = h.Run(() =>
            {
                Box("Floor", new Vector2(0, 0), new Vector2(10, 1), layer: special);
                var b = Ball("Ball", new Vector2(0, 3));
                if (variant == "layers ignored") Physics2D.IgnoreLayerCollision(0, special);
                if (variant == "layer excluded") b.ExcludeLayers = 1 << special;
                return b;
            });
            h.Seconds(2);
            // A ball that lands rests near y = 1, and one that passes through is well below the
            // floor after two seconds, so the two limits leave a wide gap between the outcomes.
            Assert.True(variant == "touches" ? ball.Y() > 0.9f : ball.Y() < -2f, $"{variant}: ball at {ball.Y()}");
        }
    }

    [Fact]
    public void Layer_names_resolve_to_numbers_and_masks()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        // An unknown name gives -1 as a layer number, but GetMask skips it: the mask below holds
        // just bits 4 and 5.
        Assert.Equal(-1, LayerMask.NameToLayer("No such layer"));
        Assert.Equal((1 << 4) | (1 << 5), LayerMask.GetMask("Water", "UI", "No such layer"));
        LayerMask.SetLayerName(23, "PhysicsTestsLayer");
        Assert.Equal(23, LayerMask.NameToLayer("PhysicsTestsLayer"));
        Assert.Equal("PhysicsTestsLayer", LayerMask.LayerToName(23));
        // The name already belongs to layer 23, and a second layer may not take it, since a name
        // has to lead back to one number.
        Assert.Throws<ArgumentException>(() => LayerMask.SetLayerName(24, "PhysicsTestsLayer"));
    }

    [Fact]
    public void Disabling_and_destroying_remove_bodies_and_destroying_inside_a_callback_is_safe()
    {
        using var host = new HeadlessHost();
        var (ball, ballLog, floor) = host.Run(() =>
        {
            var f = Box("Floor", new Vector2(0, 0), new Vector2(10, 1));
            var b = Ball("Ball", new Vector2(0, 2));
            return (b, b.GameObject.AddComponent<ContactLog>(), f);
        });
        host.Seconds(1.5f);
        Assert.InRange(ball.Y(), 0.99f, 1.02f);

        // a disabled floor lets the ball fall, and both hear the contact end
        host.Run(() => floor.GameObject.SetActive(false));
        host.Seconds(0.5f);
        Assert.Equal(1, ballLog.Count("exit:Floor"));
        Assert.True(ball.Y() < 0.5f);
        // The point (3, 0) is inside the floor's outline but away from the falling ball, so a hit
        // could only come from the disabled floor.
        Assert.Null(host.Run(() => Physics2D.OverlapPoint(new Vector2(3, 0))));

        // back again under a new ball, which destroys itself and the floor when it lands
        var second = host.Run(() =>
        {
            floor.GameObject.SetActive(true);
            var b = Ball("Second", new Vector2(0, 2));
            var log = b.GameObject.AddComponent<ContactLog>();
            // The hook runs while the contact is being reported and removes both sides of it: the
            // object that was hit through DestroyImmediate, and the ball itself through Destroy.
            // The physics world has to survive losing them midway.
            log.OnEnter = c =>
            {
                EngineObject.DestroyImmediate(c.GameObject);
                EngineObject.Destroy(b.GameObject);
            };
            return b;
        });
        host.Seconds(1.5f);
        Assert.False(second.IsAlive());
        Assert.False(floor.IsAlive());
        Assert.DoesNotContain(host.World.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Null(host.Run(() => Physics2D.OverlapPoint(Vector2.Zero, Physics2D.AllLayers)));
        // The first ball was never destroyed, so its collider is the one that must remain
        // registered; any other name would be a leftover of the destroyed pair.
        Assert.Equal(["Ball"], host.Run(() => host.World.Module<PhysicsWorld2D>().Colliders.Select(c => c.Name).ToArray()));
    }

    [Fact]
    public void Switching_a_static_body_to_dynamic_makes_it_fall_and_forces_follow_mass()
    {
        using var host = new HeadlessHost();
        var (held, pushed) = host.Run(() =>
        {
            // Held begins as a static body and must not fall in the first half second, so that its
            // later drop can only come from the change of type.
            var h = Ball("Held", new Vector2(0, 0), type: RigidbodyType2D.Static);
            var p = Ball("Pushed", new Vector2(10, 0));
            p.GravityScale = 0;
            p.Mass = 2;
            return (h, p);
        });
        host.Seconds(0.5f);
        Assert.Equal(0f, held.Y(), 4);

        host.Run(() =>
        {
            held.BodyType = RigidbodyType2D.Dynamic;
            pushed.AddForce(new Vector2(4, 0), ForceMode2D.Impulse);
        });
        host.Frames(1);
        // An impulse of 4 on a mass of 2 gives a speed of 2 at once, with no time step in the sum.
        host.Run(() => Assert.Equal(2f, pushed.Velocity.X, 3));
        host.Seconds(0.5f);
        Assert.True(held.Y() < -0.5f);

        // an impulse right after the body is made already divides by its mass
        var fresh = host.Run(() =>
        {
            var b = Ball("Fresh", new Vector2(-10, 0));
            b.GravityScale = 0;
            b.Mass = 4;
            // Applied before any frame has run, so the mass of 4 must already count: 2 / 4 = 0.5.
            b.AddForce(new Vector2(0, 2), ForceMode2D.Impulse);
            return b;
        });
        host.Frames(1);
        host.Run(() => Assert.Equal(0.5f, fresh.Velocity.Y, 3));
        Assert.Equal(0f, pushed.Y(), 4);
        // At 2 units a second for a little over half a second, the body goes from x = 10 to about
        // 11. Without gravity its height stays at 0.
        Assert.True(pushed.Transform.Position.X > 10.9f);
    }

    [Fact]
    public void Colliders_on_children_move_with_the_body_and_shapes_follow_their_transform()
    {
        using var host = new HeadlessHost();
        var (body, child) = host.Run(() =>
        {
            var root = new GameObject("Root");
            var rb = root.AddComponent<Rigidbody2D>();
            rb.GravityScale = 0;
            var c = new GameObject("Child");
            // The child carries the collider and the parent the body. The box has to attach to the
            // body above it and keep its offset of (2, 0) as that body moves.
            c.Transform.SetParent(root.Transform);
            c.Transform.LocalPosition = new Vector3(2, 0, 0);
            var box = c.AddComponent<BoxCollider2D>();
            return (rb, box);
        });
        host.Run(() =>
        {
            Assert.Same(body, child.AttachedRigidbody);
            Assert.Same(child, Physics2D.OverlapPoint(new Vector2(2, 0)));
            body.Velocity = new Vector2(0, 1);
        });
        host.Seconds(1);
        host.Run(() =>
        {
            float y = body.Transform.Position.Y;
            Assert.InRange(y, 0.95f, 1.1f);
            Assert.Same(child, Physics2D.OverlapPoint(new Vector2(2, y)));
            // The box reaches 0.5 below its centre, so a point 0.6 below is just outside, and a
            // hit there would mean the shape had lagged behind.
            Assert.Null(Physics2D.OverlapPoint(new Vector2(2, y - 0.6f)));

            // a turned and scaled box: its bounds and its inside follow
            body.Velocity = Vector2.Zero;
            // The unit box becomes 2 wide and is then turned by 90 degrees, so in the world it is
            // 1 wide and 2 high. Hence a point 0.9 above the centre is inside and one 0.9 to the
            // side is not. No frame runs in between, so these reads must pick up the new transform
            // directly.
            child.Transform.LocalScale = new Vector3(2, 1, 1);
            child.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            var b = child.Bounds;
            Assert.Equal(1f, b.Size.X, 3);
            Assert.Equal(2f, b.Size.Y, 3);
            Assert.True(child.OverlapPoint(new Vector2(2, y + 0.9f)));
            Assert.False(child.OverlapPoint(new Vector2(2.9f, y)));
        });
    }

    [Fact]
    public void Polygon_and_edge_colliders_take_concave_outlines_and_open_lines()
    {
        using var host = new HeadlessHost();
        var ball = host.Run(() =>
        {
            // an L: the notch at the top right is outside
            var l = new GameObject("L").AddComponent<PolygonCollider2D>();
            l.Points = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
            Assert.True(l.OverlapPoint(new Vector2(0.5f, 1.5f)));
            Assert.True(l.OverlapPoint(new Vector2(1.5f, 0.5f)));
            Assert.False(l.OverlapPoint(new Vector2(1.5f, 1.5f)));
            // The bounds cover the whole square from 0 to 2, notch included, which puts their
            // centre on the inner corner.
            Assert.Equal(new Vector3(1, 1, 0), l.Bounds.Center);

            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(10, 0, 0);
            // The line forms a V with its lowest point at x = 10. A ball of radius 0.5 resting on
            // slopes of 1 in 3 has its centre at about 0.53, and the slopes on both sides keep it
            // near the middle.
            ground.AddComponent<EdgeCollider2D>().Points = [new(-3, 1), new(0, 0), new(3, 1)];
            return Ball("Ball", new Vector2(10, 3));
        });
        host.Seconds(2);
        Assert.InRange(ball.Y(), 0.4f, 0.6f);
        Assert.InRange(ball.Transform.Position.X, 9.9f, 10.1f);
    }

    [Fact]
    public void A_degenerate_shape_is_reported_and_touches_nothing()
    {
        using var host = new HeadlessHost();
        host.Run(() =>
        {
            // A height of zero leaves no area to build a shape from. Queries must then find
            // nothing, and a warning naming the object must tell the user why.
            var flat = Box("Flat", Vector2.Zero, new Vector2(2, 0));
            Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
            Assert.False(flat.OverlapPoint(Vector2.Zero));
        });
        Assert.Contains(host.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Flat"));
    }

    [Fact]
    public void IsTouching_and_OverlapCircle_read_shapes_where_they_are_now()
    {
        using var host = new HeadlessHost();
        host.Run(() =>
        {
            var a = Box("A", Vector2.Zero, Vector2.One);
            var b = Box("B", new Vector2(3, 0), Vector2.One);
            Assert.False(a.IsTouching(b));
            // The facing edges are at x = 0.5 and x = 2.5, both 1.0 from the circle's centre. A
            // radius of 0.9 therefore reaches neither, while 1.1 reaches both, and B is the one
            // expected back.
            Assert.Null(Physics2D.OverlapCircle(new Vector2(1.5f, 0), 0.9f));
            Assert.Equal("B", Physics2D.OverlapCircle(new Vector2(1.5f, 0), 1.1f)?.Name);
            // B now starts at x = 0.4 and overlaps A by 0.1. No frame runs after the move, so the
            // answer must come from the current transform and not from the last step.
            b.Transform.Position = new Vector3(0.9f, 0, 0);
            Assert.True(Physics2D.IsTouching(a, b));
            b.Enabled = false;
            Assert.False(a.IsTouching(b));
        });
    }
}
