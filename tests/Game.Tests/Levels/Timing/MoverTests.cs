/*
 * Runs the movers and the random zone in a bare headless world, without a game scene, and checks
 * where they put their objects. Each test adds the component to an inactive object, sets its
 * fields and only then activates it, because activation applies the start position or draws the
 * random spot. The mover tests then step single frames and compare the extremes of the path with
 * the bounds.
 */
using System.Numerics;
using Brevanto;
using Engine;
using Engine.Hosting;
using VisualFlow;

namespace Game.Tests.Levels.Timing;

public sealed class MoverTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own world
    /// with the same seed.
    /// </summary>
    private readonly HeadlessHost _host = new(new WorldOptions { Seed = 3 });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_horizontal_mover_starts_at_its_start_position_each_activation_and_bounces_between_its_bounds()
    {
        var mover = _host.Run(() =>
        {
            var go = new GameObject("Marker");
            go.SetActive(false);
            var m = go.AddComponent<MovingHorizontal>();
            (m._startPosition, m._minX, m._maxX, m._speed, m._direction) = (new Vector3(0, 2, 0), -1, 1, 3, 1);
            // A place unlike _startPosition, so finding the marker at (0, 2, 0) after activation
            // proves that the component moved it there.
            go.Transform.Position = new Vector3(7, 7, 0);
            go.SetActive(true);
            return m;
        });
        Assert.Equal(new Vector3(0, 2, 0), mover.Transform.Position);

        float min = 0, max = 0;
        for (int i = 0; i < 120; i++)
        {
            _host.Frames(1);
            float x = mover.Transform.Position.X;
            (min, max) = (MathF.Min(min, x), MathF.Max(max, x));
        }
        // The 0.06 of slack at speed 3 is 0.02 s of travel. Reaching at least 1 shows that the
        // marker does not turn early.
        Assert.InRange(max, 1f, 1.06f);     // turns within a frame's step past the bound
        Assert.InRange(min, -1.06f, -1f);
        Assert.Equal(2f, mover.Transform.Position.Y);

        _host.Run(() => mover.SetDirection(0));
        var held = mover.Transform.Position;
        _host.Frames(10);
        Assert.Equal(held, mover.Transform.Position);

        // The marker was held somewhere along its path, so being back at (0, 2, 0) shows that a
        // second activation resets it too.
        _host.Run(() => { mover.GameObject.SetActive(false); mover.GameObject.SetActive(true); });
        Assert.Equal(new Vector3(0, 2, 0), mover.Transform.Position);
    }

    [Theory]
    [InlineData(MoveVector.MoveVerticalUp, 1, +1)]
    [InlineData(MoveVector.MoveVerticalDown, 1, +1)]      // the down setting still starts upwards
    [InlineData(MoveVector.MoveVerticalUp, -1, -1)]
    [InlineData(MoveVector.MoveHorizontalRight, 1, +1)]
    [InlineData(MoveVector.MoveHorizontalLeft, 1, -1)]
    [InlineData(MoveVector.MoveHorizontalLeft, -1, +1)]
    public void The_item_moves_along_its_axis_and_bounces_between_both_bounds(MoveVector vector, int direction, int firstStep)
    {
        bool vertical = vector is MoveVector.MoveVerticalUp or MoveVector.MoveVerticalDown;
        var item = _host.Run(() =>
        {
            var go = new GameObject("Item");
            go.SetActive(false);
            var m = go.AddComponent<MovingItem>();
            (m.moveVector, m._startPosition, m._speed, m._direction) = (vector, new Vector3(0.5f, 0.5f, 0), 4, direction);
            (m._minX, m._maxX, m._minY, m._maxY) = (-1, 2, -1, 2);
            go.SetActive(true);
            return m;
        });
        float Along() => vertical ? item.Transform.Position.Y : item.Transform.Position.X;
        float Across() => vertical ? item.Transform.Position.X : item.Transform.Position.Y;

        _host.Frames(1);
        // Only the sign of the first step counts here. MoveHorizontalLeft with direction -1 must
        // go to +x, as the two reversals cancel out.
        Assert.Equal(firstStep, MathF.Sign(Along() - 0.5f));
        float min = 0.5f, max = 0.5f;
        for (int i = 0; i < 180; i++)
        {
            _host.Frames(1);
            (min, max) = (MathF.Min(min, Along()), MathF.Max(max, Along()));
        }
        Assert.InRange(min, -1.08f, -1f);
        Assert.InRange(max, 2f, 2.08f);
        // Exact equality: the item must not drift at all on the axis it does not use.
        Assert.Equal(0.5f, Across());
    }

    [Fact]
    public void The_random_zone_lands_anywhere_on_its_stretch_of_the_bar_and_repeats_with_the_seed()
    {
        // Each call makes its own host, so the random source starts again from the seed and two
        // calls with the same seed can be compared.
        float[] Draws(int seed)
        {
            using var host = new HeadlessHost(new WorldOptions { Seed = seed });
            return host.Run(() => Enumerable.Range(0, 200).Select(_ =>
            {
                var go = new GameObject("Zone");
                go.SetActive(false);
                go.Transform.Position = new Vector3(0, -6, 1);
                var bar = go.AddComponent<RandomTimingBar>();
                (bar._minX, bar._maxX) = (-3f, 3f);
                go.SetActive(true);
                // The draw may change only x; the height and depth set before activation must
                // survive it.
                Assert.Equal((-6f, 1f), (go.Transform.Position.Y, go.Transform.Position.Z));
                return go.Transform.Position.X;
            }).ToArray());
        }
        var xs = Draws(5);
        Assert.All(xs, x => Assert.InRange(x, -3f, 3f));
        // If 200 draws are spread evenly over 6 units, missing the outer unit at one end has a
        // chance of (5/6)^200, which is practically nil.
        Assert.True(xs.Min() < -2f && xs.Max() > 2f, "the zone keeps to one part of the bar");
        Assert.Equal(xs, Draws(5));
    }
}
