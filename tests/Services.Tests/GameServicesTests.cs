/*
 * Loads a boot scene whose nested object carries GameServicesLoader and follows the services it
 * makes. They must be root objects in the order of GameServices.ResourceNames, must survive a move
 * to the next scene, and must not be doubled when GameServices.Create runs again.
 */
using Brevanto;
using Engine;
using Vamdra.Ads;
using Vamdra.Core.Runtime.Ticking;
using Vamdra.RemoteConfig;
using Vamdra.Tracking;

namespace Services.Tests;

public class GameServicesTests
{
    [Fact]
    public void The_loader_wakes_the_services_in_order_as_root_objects_that_outlive_the_scene_and_only_they()
    {
        using var w = new ServiceWorld();
        w.Run(() =>
        {
            // The loader sits on a child object on purpose: services parented under it would not
            // be roots, and would go away with the Boot scene.
            w.World.Scenes.Register(5, "Boot", _ =>
            {
                var root = new GameObject("Boot");
                new GameObject("Services").Transform.SetParent(root.Transform, false);
                root.Transform.GetChild(0).GameObject.AddComponent<GameServicesLoader>();
            });
            w.World.Scenes.Register(6, "Next", _ => new GameObject("Next"));
        });
        w.Run(() => w.World.Scenes.LoadImmediately(5));
        // made in waking order, each a root object of its own
        var made = w.World.Objects.Where(o => o.Transform.Parent is null && o.Name != "Boot").Select(o => o.Name);
        // The query is lazy and runs here, before the scene changes. The comparison is by
        // position, so a different waking order fails as well as a missing or extra root object.
        Assert.Equal(GameServices.ResourceNames, made);
        Assert.DoesNotContain(w.Log(LogLevel.Warning), m => m.Contains("DontDestroyOnLoad", StringComparison.Ordinal));

        w.Run(() => w.World.Scenes.Load(6));
        // Load completes over frames, unlike LoadImmediately, so the checks below must wait for
        // it.
        w.Host.Frames(2);
        w.Run(() =>
        {
            Assert.NotNull(TrackingManager.Instance);
            Assert.NotNull(RemoteConfigManager.Instance);
            Assert.NotNull(TickManager.Instance);
            Assert.NotNull(AdManager.Instance);
            Assert.All(new Component[] { TrackingManager.Instance!, RemoteConfigManager.Instance!, AdManager.Instance! }, s => Assert.Null(s.Transform.Parent));
            Assert.DoesNotContain(w.World.Objects, o => o.Name == "Boot" && !o.IsDestroyed);
            // a second visit of the loading scene makes no second set
            GameServices.Create();
        });
        // Gives a frame for surplus objects to be destroyed before the count, which skips
        // destroyed ones.
        w.Host.Frames(1);
        Assert.Single(w.World.Objects, o => !o.IsDestroyed && o.GetComponent<AdManager>() is not null);
    }
}
