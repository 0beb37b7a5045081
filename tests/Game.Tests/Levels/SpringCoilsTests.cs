/*
 * Checks on a bare headless host that SpringCoils spaces its turns evenly between a fixed base and
 * a followed head. Gaps runs a frame, checks where the turns lie and returns the distances between
 * neighbours; calling it before and after the head is lowered gives the two sets to compare.
 */
using System.Numerics;
using Brevanto;
using Engine;
using Engine.Hosting;

namespace Game.Tests.Levels;

public class SpringCoilsTests
{
    [Fact]
    public void The_turns_spread_evenly_from_the_base_to_the_head_and_crowd_together_as_it_comes_down()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var (coils, head) = host.Run(() =>
        {
            var head = new GameObject("Head");
            head.Transform.Position = new Vector3(1, 2, 0);
            var go = new GameObject("Coil");
            // Inactive while the fields are set, so the component is fully configured when its
            // object becomes active.
            go.SetActive(false);
            var c = go.AddComponent<SpringCoils>();
            (c._follow, c._fixedY, c._followOffset, c.count) = (head.Transform, -6f, new Vector2(0, -0.5f), 5);
            go.SetActive(true);
            return (c, head.Transform);
        });
        float[] Gaps()
        {
            host.Frames(1);
            return host.Run(() =>
            {
                var ys = coils.Transform.Children.Select(t => t.Position.Y).ToArray();
                Assert.All(coils.Transform.Children, t => Assert.Equal(head.Position.X, t.Position.X));
                Assert.InRange(ys.Min(), -6f, head.Position.Y - 0.5f);
                Assert.InRange(ys.Max(), -6f, head.Position.Y - 0.5f);
                return ys.Zip(ys.Skip(1), (a, b) => b - a).ToArray();
            });
        }
        var up = Gaps();
        Assert.All(up, g => Assert.Equal(up[0], g, 3));
        host.Run(() => head.Position = new Vector3(1, -4, 0));
        var down = Gaps();
        Assert.Equal(5, coils.Transform.ChildCount);
        // The span shrinks from 1.5 - (-6) = 7.5 to -4.5 - (-6) = 1.5, a fifth, so gaps that scale
        // with it stay under the limit of a third.
        Assert.True(down[0] < up[0] / 3f, $"the turns did not crowd together: {down[0]} against {up[0]}");
    }
}
