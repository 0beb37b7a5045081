/*
 * Starts the game headless and checks which services, scenes and screens exist at which moment of
 * simulated time. One test goes frame by frame, one follows the loading bar into the game scene,
 * and one starts straight into a level. GameRun hands over a world that is already started. The
 * other two tests build a HeadlessHost with their own options, call GameWorld.Start and only then
 * advance frames; their host is disposed before the finally block deletes its data directory.
 */
using Brevanto;
using Engine;
using Engine.UI;
using Vamdra.Ads;
using Vamdra.RemoteConfig;
using Vamdra.Tracking;

namespace Game.Tests.Screens;

public class StartUpTests
{
    [Fact]
    public void The_first_frame_shows_the_sky_alone_and_the_loading_scene_is_built_after_it()
    {
        var data = Directory.CreateTempSubdirectory("brevanto-first-frame-").FullName;
        try
        {
            using var host = new Engine.Hosting.HeadlessHost(GameWorld.Create(new GameOptions { DataDir = data, Seed = 1, Mute = true, Environment = new Dictionary<string, string>() }));
            GameWorld.Start(host.World);
            host.World.DrawList.Enabled = true;
            host.Frames(1);
            Assert.Equal(BackdropScene.Sky, host.World.DrawList.ClearColor);
            Assert.Null(host.Run(() => UiDriver.Find<Image>(host.World, "Fill")));
            // The sky is drawn before any service exists; the same two lookups, repeated one frame
            // later, must both succeed.
            Assert.Null(host.Run(() => AdManager.Instance));

            host.Frames(1);
            Assert.NotNull(host.Run(() => UiDriver.Find<Image>(host.World, "Fill")));
            Assert.True(host.Run(() => TrackingManager.trackers is not null && AdManager.Instance is not null));
            Assert.Single(host.Run(() => EngineObject.FindObjectsOfType<Engine.Rendering.Camera>()));
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>
    /// Looks the image up afresh on each call, so it works only while the loading scene that holds
    /// it is active.
    /// </summary>
    private static float Fill(GameRun run) => run.Run(() => UiDriver.Find<Image>(run.World, "Fill")!.FillAmount);

    [Fact]
    public void The_bar_fills_out_quint_the_game_scene_follows_at_five_seconds_and_start_up_ends_with_banner_and_loaded()
    {
        using var run = new GameRun();
        // the shipped remote configuration is read as the services wake
        Assert.True(run.Run(() => RemoteConfigManager.Instance!.StateFetched));
        Assert.Equal(GameScenes.First, run.World.Scenes.ActiveIndex);
        // the services wake in the loading scene and survive into the game scene
        Assert.True(run.Run(() => TrackingManager.trackers is not null && RemoteConfigManager.Instance is not null && AdManager.Instance is not null));

        run.Host.Seconds(2.5f);
        // Halfway through five seconds t is 0.5, and out-quint gives 1 - (1 - 0.5)^5 = 1 - 0.03125
        // = 0.96875.
        Assert.InRange(Fill(run), 0.96875f - 0.002f, 0.96875f + 0.002f);

        // 2.5 + 2.4 = 4.9 s is just short of the scene change and the next 0.2 s passes it, which
        // pins the switch between 4.9 and 5.1 s.
        run.Host.Seconds(2.4f);
        Assert.Equal(GameScenes.First, run.World.Scenes.ActiveIndex);
        run.Host.Seconds(0.2f);
        Assert.Equal(GameScenes.Game, run.World.Scenes.ActiveIndex);
        Assert.True(run.Run(() => AdManager.Instance is not null && RemoteConfigManager.Instance is not null));
        Assert.True(run.Run(() => UIManager.Instance!.homePanel!.IsVisible()));
        // the collapsible banner's controller is there for whoever loads it; nothing loads it by itself
        Assert.True(run.Run(() => BannerViewController.Instance is { View: null }));
        // the screen registry has switched the ordinary lines off; a failure is still told
        run.Run(() => { Log.Info("an ordinary line"); Log.Warning("a failure during play"); });
        Assert.DoesNotContain(run.World.Log.Entries, e => e.Message == "an ordinary line");
        Assert.Contains(run.World.Log.Entries, e => e.Message == "a failure during play");

        // 5.1 s are already spent, so the event must come within ten seconds in total. The 11 s
        // run below then shows that it isn't sent a second time.
        Assert.True(run.Host.RunUntil(() => run.Events.Count("loaded") == 1, 10f - 5.1f));
        Assert.True(run.Run(() => run.World.Objects.Any(o => o.Name == "HouseBanner" && o.ActiveInHierarchy)));
        run.Host.Seconds(11f);
        Assert.Equal(1, run.Events.Count("loaded"));
    }

    [Fact]
    public void A_run_started_into_a_level_skips_the_bar_but_not_the_services_or_the_start_up_routine()
    {
        var data = Directory.CreateTempSubdirectory("brevanto-straight-").FullName;
        try
        {
            var world = GameWorld.Create(new GameOptions { DataDir = data, Seed = 1, Mute = true, Level = 1, Environment = new Dictionary<string, string>() });
            using var host = new Engine.Hosting.HeadlessHost(world);
            var events = new EventRecorder();
            GameWorld.Start(world);
            host.Frames(2);
            Assert.Equal(GameScenes.Game, world.Scenes.ActiveIndex);
            // The recorder can join only once the trackers list exists, hence the two frames
            // before it.
            host.Run(() => TrackingManager.trackers!.Add(events));
            // The Level option counts from 1 and levelId from 0, so option 1 must start id 0.
            Assert.True(host.RunUntil(() => GameManager.Instance?.levelManager is { levelId: 0 }, 0.2f), "level 1 did not start at once");
            Assert.True(host.Run(() => RemoteConfigManager.Instance is not null && AdManager.Instance is not null));
            Assert.True(host.RunUntil(() => events.Count("loaded") == 1, 11f));
        }
        finally { Directory.Delete(data, true); }
    }
}
