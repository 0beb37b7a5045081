/*
 * Tests two movers on a headless host with a fixed seed, reading and changing the scene through
 * the host's Run. The wanderer, MovePathRandom, is sampled frame by frame for its bounds and
 * rests, then stopped at several moments to see that it stays put. MovePosition is checked halfway
 * through its move and again after it.
 */
using System.Numerics;
using Brevanto;
using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace Game.Tests.Levels;

public sealed class MovingTargetTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case inherits another's
    /// world or random state.
    /// </summary>
    private readonly HeadlessHost _host = new(new WorldOptions { Seed = 5 });

    public void Dispose() => _host.Dispose();

    private MovePathRandom Wanderer(float delay) => _host.Run(() =>
    {
        var m = new GameObject("Mosquito").AddComponent<MovePathRandom>();
        m.timeDelayMove = delay;
        return m;
    });

    [Fact]
    public void The_wanderer_hops_inside_its_rectangle_and_rests_between_hops()
    {
        var m = Wanderer(0f);
        int still = 0, longestStill = 0, hops = 0;
        var last = _host.Run(() => m.Transform.Position);
        for (int i = 0; i < 60 * 15; i++)
        {
            _host.Frames(1);
            var p = _host.Run(() => m.Transform.Position);
            Assert.InRange(p.X, m.minX, m.maxX);
            Assert.InRange(p.Y, m.minY, m.maxY);
            Assert.Equal(0f, p.Z);
            // A hop counts when movement follows at least one still frame, and that is also when
            // the finished rest is measured. A rest still running when the loop ends is left out
            // of longestStill.
            if (p == last) still++;
            else
            {
                if (still > 0) hops++;
                longestStill = Math.Max(longestStill, still);
                still = 0;
            }
            last = p;
        }
        // 15 s of hops and rests of 0.9 to 1.9 s each: at least four of each, no rest longer than the bound
        Assert.InRange(hops, 4, 9);
        // At 60 frames a second the rests last 54 to 114 frames; one frame of slack each side
        // gives 53 to 115.
        Assert.InRange(longestStill, (int)(0.9f * 60) - 1, (int)(1.9f * 60) + 1);
    }

    // when it is stopped: before its first hop, in the middle of its first hop, a while later
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0f, 0.4f)]
    [InlineData(0f, 0.85f + 1.9f + 0.1f)]
    public void A_stopped_wanderer_stays_where_it_is_whenever_it_was_stopped(float delay, float stopAfter)
    {
        var m = Wanderer(delay);
        _host.Seconds(stopAfter);
        _host.Run(() => m.PauseMove());
        var at = _host.Run(() => m.Transform.Position);
        // Six seconds outlasts the start delay and the longest rest, so a hop still pending after
        // the stop would show.
        _host.Seconds(6f);
        Assert.False(m.isMove);
        Assert.Equal(at, _host.Run(() => m.Transform.Position));
    }

    [Fact]
    public void MovePosition_goes_where_the_target_was_when_it_started_then_tints()
    {
        var (mover, target, body) = _host.Run(() =>
        {
            var o = new GameObject("Thing");
            var r = o.AddComponent<SpriteRenderer>();
            var t = new GameObject("Target");
            t.Transform.Position = new Vector3(4, 0, 0);
            var go = new GameObject("Mover");
            // Kept inactive until its fields are set, so that it starts with the whole setup in
            // place.
            go.SetActive(false);
            var m = go.AddComponent<MovePosition>();
            (m._object, m._target, m._duration, m._spriteRenderer) = (o.Transform, t.Transform, 0.5f, [r]);
            go.SetActive(true);
            return (m, t, r);
        });
        // The target jumps to the other side after the start; a mover that followed it would end
        // at -4 instead of 4.
        _host.Run(() => target.Transform.Position = new Vector3(-4, 0, 0));
        _host.Seconds(0.25f);
        Assert.Equal(Color.White, _host.Run(() => body.SharedMaterial?.Color ?? Color.White));
        // Brings the total to 0.65 s, past the 0.5 s move, so both the arrival and the tint are
        // due.
        _host.Seconds(0.4f);
        Assert.Equal(new Vector3(4, 0, 0), _host.Run(() => mover._object!.Position));
        Assert.Equal(mover._loseColor, _host.Run(() => body.SharedMaterial!.Color));
    }
}
