namespace Vamdra.Sdk.HouseAds;

/// <summary>
/// The game's side of the house advertisements: which levels it holds (only those are advertised)
/// and how to open one when the player presses an advertisement's Play.
/// </summary>
public interface IHouseAdLevels
{
    /// <summary>Whether the game holds the level with this authored number.</summary>
    bool Holds(int level);

    /// <summary>Opens the level as a chosen level; called once the advertisement has closed.</summary>
    void Open(int level);
}
