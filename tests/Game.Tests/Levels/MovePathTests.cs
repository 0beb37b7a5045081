/*
 * Checks that a MovePath sent in the frame it was made still carries its graphic along the route.
 * Building and sending share one host.Run, so no frame passes between them.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;

namespace Game.Tests.Levels;

public sealed class MovePathTests
{
    [Fact]
    public void A_send_before_the_first_frame_still_takes_the_route()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 3 });
        var boat = host.Run(() =>
        {
            GameObject Waypoint(float y)
            {
                var p = new GameObject($"P{y}");
                p.Transform.Position = new Vector3(0, y, 0);
                return p;
            }
            var graphic = new GameObject("Boat");
            var route = new GameObject("Route").AddComponent<MovePath>();
            route.point = [Waypoint(0), Waypoint(4)];
            route.objMoveGraphic = graphic;
            route.moveDuration = 1f;
            // sent in the same frame it was made, before its Start has run
            route.MovePathObj();
            return graphic.Transform;
        });

        // Half a second longer than the move takes, so the boat must be at the last waypoint, y =
        // 4.
        host.Seconds(1.5f);
        Assert.Equal(4f, host.Run(() => boat.Position.Y), 3);
    }
}
