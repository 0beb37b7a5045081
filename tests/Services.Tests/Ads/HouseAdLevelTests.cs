/*
 * Drives a house interstitial from load to click through HouseAdsRig and checks which creative the
 * player sees. Each test gives the SDK a Levels stub before waiting for the load, shows the ad,
 * steps two frames and reads or clicks the UI by element name. The stub both answers which levels
 * are held and records those opened, so the choice of creative and the effect of Play are checked
 * against the same object.
 */
using Engine;
using Engine.UI;
using Vamdra.Sdk.HouseAds;

namespace Services.Tests.Ads;

/// <summary>House advertisements show only the game's levels, by their words, and Play opens the level.</summary>
public class HouseAdLevelTests
{
    private sealed class Levels(params int[] held) : IHouseAdLevels
    {
        public readonly List<int> Opened = new();
        /// <summary>
        /// With no arguments the array is empty and this is false for every level, which is how the
        /// fallback test gets its game without advertised levels.
        /// </summary>
        public bool Holds(int level) => held.Contains(level);
        public void Open(int level) => Opened.Add(level);
    }

    private const string Action = "HouseAdAction";

    private static readonly Dictionary<int, string> Titles = new()
    {
        [11] = "Where is the ball?", [28] = "Park every car", [39] = "Swat the mosquito", [15] = "Stack 8 blocks", [9] = "Drop the mint into the cola",
    };

    [Theory]
    [InlineData(28)]
    [InlineData(11)]
    public void Play_on_an_interstitial_records_the_click_closes_it_and_opens_its_level(int held)
    {
        using var r = new HouseAdsRig();
        var levels = new Levels(held);
        r.W.Run(() => r.Sdk.Levels = levels);
        var clicks = new List<string>();
        r.W.Run(() => r.Sdk.Interstitial.OnAdClickedEvent += (_, info) => clicks.Add(info.CreativeIdentifier));
        // the network picks a creative as a load completes, so every advertisement below is of a held level
        Assert.True(r.Until(() => r.Ads.IsInterstitalAdsLoaded()));
        r.W.Run(() => r.Ads.ShowInterstitialAds("Next", true, null));
        r.W.Host.Frames(2);

        var title = r.W.Run(() => UiDriver.Text(r.W.World, "HouseAdTitle"));
        Assert.Equal(Titles[held], title);
        Assert.Equal("Play it now", r.W.Run(() => UiDriver.Text(r.W.World, Action)));
        // Taken before the click, so the later check asks for exactly one more close event,
        // whatever was logged earlier.
        int closedBefore = r.W.Count("AdsInter_Closed");

        Assert.Null(r.Click(Action));
        r.W.Host.Frames(2);
        Assert.Single(clicks);
        // The list must hold the one held level: a second open, or another level, fails here.
        Assert.Equal([held], levels.Opened);
        Assert.False(r.Shown("HouseAd"));
        Assert.False(r.Paused);
        Assert.Equal(closedBefore + 1, r.W.Count("AdsInter_Closed"));
    }

    [Fact]
    public void A_game_that_holds_none_of_the_advertised_levels_sees_the_games_own_art_and_Play_opens_nothing()
    {
        using var r = new HouseAdsRig();
        var levels = new Levels();
        r.W.Run(() => r.Sdk.Levels = levels);
        Assert.True(r.Until(() => r.Ads.IsInterstitalAdsLoaded()));
        r.W.Run(() => r.Ads.ShowInterstitialAds("Next", true, null));
        r.W.Host.Frames(2);
        var shown = r.W.Run(() => UiDriver.Text(r.W.World, "HouseAdTitle"));
        Assert.Equal(HouseCreatives.Fallback.Title, shown);
        Assert.Null(r.Click(Action));
        r.W.Host.Frames(2);
        Assert.Empty(levels.Opened);
        Assert.False(r.Shown("HouseAd"));
    }
}
