using Brevanto;
using Engine;
using Engine.UI;
using Vamdra.Ads;
using Vamdra.RemoteConfig;
using Vamdra.Tracking;

namespace Game.Tests.Screens;

public class StartUpTests
{
    private static float Fill(GameRun run) => run.Run(() => UiDriver.Find<Image>(run.World, "Fill")!.FillAmount);

    [Fact]
    public void The_bar_fills_out_quint_the_game_scene_follows_at_five_seconds_and_start_up_ends_with_banner_and_loaded()
    {
        using var run = new GameRun();
        // the shipped remote configuration is read as the services wake, before the first frame
        Assert.True(run.Run(() => RemoteConfigManager.Instance!.StateFetched));
        Assert.Equal(GameScenes.First, run.World.Scenes.ActiveIndex);
        // the services wake in the loading scene and survive into the game scene
        Assert.True(run.Run(() => TrackingManager.trackers is not null && RemoteConfigManager.Instance is not null && AdManager.Instance is not null));

        run.Host.Seconds(2.5f);
        Assert.InRange(Fill(run), 0.96875f - 0.002f, 0.96875f + 0.002f);

        run.Host.Seconds(2.4f);
        Assert.Equal(GameScenes.First, run.World.Scenes.ActiveIndex);
        run.Host.Seconds(0.2f);
        Assert.Equal(GameScenes.Game, run.World.Scenes.ActiveIndex);
        Assert.True(run.Run(() => AdManager.Instance is not null && RemoteConfigManager.Instance is not null));
        Assert.True(run.Run(() => UIManager.Instance!.homePanel!.IsVisible()));

        Assert.True(run.Host.RunUntil(() => run.Events.Count("loaded") == 1, 10f - 5.1f));
        Assert.True(run.Run(() => run.World.Objects.Any(o => o.Name == "HouseBanner" && o.ActiveInHierarchy)));
        run.Host.Seconds(11f);
        Assert.Equal(1, run.Events.Count("loaded"));
    }
}
