using Engine;
using Vamdra.Sdk.HouseAds;

namespace Brevanto;

/// <summary>
/// Tells the house advertisements which levels the game holds, and opens the advertised level as a
/// chosen level when the player presses Play: at once during play, or right after the home screen
/// when the advertisement showed while the game was still loading.
/// </summary>
public sealed class HouseAdLevels : IHouseAdLevels
{
    private readonly World _world;
    private IReadOnlySet<int>? _catalogue;

    public HouseAdLevels(World world) => _world = world;

    /// <summary>Hands the world's house network this game's levels.</summary>
    public static void Install(World world) => world.Module<HouseAdsSdk>().Levels = new HouseAdLevels(world);

    public bool Holds(int level)
    {
        using var _ = _world.Enter();
        if (GameManager.Instance?.gameData?.levelInfo is { } entries)
            return entries.Exists(e => e.levelPrefab.IsAlive() && e.levelPrefab.levelId == level - 1);
        _catalogue ??= LevelCatalogue.LevelNumbers(_world) ?? new HashSet<int>();
        return _catalogue.Contains(level);
    }

    public void Open(int level)
    {
        using var _ = _world.Enter();
        Log.Info($"House ads: the player chose level {level}.");
        if (GameManager.Instance is { } game) game.OpenChosenLevel(level);
        else _world.Statics<SessionLaunch>().Level = level;
    }
}
