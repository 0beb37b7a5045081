/*
 * Follows a house interstitial from loading to its action button, and checks that the button
 * replaces the running level with the advertised one. The run uses the game's own catalogue with
 * the ad fakes off, so the ad goes through its real load and show steps. The catalogue is trimmed
 * first, which forces the choice of ad to respect the levels that are held.
 */
using Brevanto;
using Engine;
using Engine.UI;
using Vamdra.Ads;
using Vamdra.Sdk.HouseAds;

namespace Game.Tests.Screens;

public class HouseAdTests
{
    /// <summary>
    /// Short load delays keep the wait for an ad well inside the five seconds the test allows.
    /// </summary>
    private static readonly Dictionary<string, string> QuickAds = new()
    {
        ["house_ads.interstitial_load_delay"] = "0.1",
        ["house_ads.rewarded_load_delay"] = "0.1",
        ["house_ads.fill"] = "1",
    };

    [Fact]
    public void Play_on_an_interstitial_over_a_level_opens_the_advertised_level_as_a_chosen_level()
    {
        using var run = new GameRun(settings: QuickAds, levels: null, fakeAds: false).ToHome();
        var creatives = HouseCreatives.Load(run.World.Paths.ContentRoot, run.World.Log);
        // the catalogue may hold every advertised level: leave the first one out, so one ad has no level to open
        run.Run(() =>
        {
            var data = run.Game.gameData!;
            // A creative's Level counts from 1 and levelId from 0, hence the + 1 here and the - 1
            // in the check on the opened level.
            data.UpdateArrays(data.levelInfo.Where(i => i.levelPrefab!.levelId + 1 != creatives[0].Level).ToList());
        });
        var held = run.Run(() => run.Game.gameData!.levelInfo.Select(i => i.levelPrefab!.levelId + 1).ToHashSet());
        Assert.Contains(creatives, c => !held.Contains(c.Level));   // the shipped list advertises more than the catalogue

        run.Tap("UI/Home/Content/BtnPlay");
        run.Host.Seconds(1f);
        Assert.True(run.Host.RunUntil(() => AdManager.Instance!.IsInterstitalAdsLoaded(), 5f));
        run.Run(() => AdManager.Instance!.ShowInterstitialAds("Next", true, null));
        run.Host.Frames(2);
        var title = run.Run(() => UiDriver.Text(run.World, "HouseAdTitle"));
        var advertised = creatives.Single(c => c.Title == title);
        // At least one creative has no level to open, so the one on screen must come from those
        // that do.
        Assert.Contains(advertised.Level, held);

        // Events up to here belong to the start of the first level; later checks skip them.
        int mark = run.Events.Lines.Count;
        // TryClick gives null when the click went through.
        Assert.Null(run.Run(() => UiDriver.TryClick(run.World, "HouseAdAction")));
        run.Host.Frames(3);
        Assert.False(run.World.IsPaused);
        Assert.Equal(advertised.Level - 1, run.Run(() => run.Level!.levelId));
        Assert.False(run.Run(() => run.Game.isChallenge));
        Assert.False(run.Shown("UI/GamePlay/Content/TopBar/Clock/Level"));
        // Exactly one living level may remain, so the one under the ad must have been destroyed.
        Assert.Single(run.Run(() => run.World.Objects.Where(o => !o.IsDestroyed && o.GetComponent<LevelManager>() is not null).ToList()));
        Assert.Contains(run.Events.Lines.Skip(mark), l => l.StartsWith("Choose_Level level=", StringComparison.Ordinal));
        Assert.Contains("AdsInter_Closed placement=none", run.Events.Lines.Skip(mark));
    }
}
