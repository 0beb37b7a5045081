/*
 * Checks that LevelCollection keeps its entries and its parallel prefab and icon lists in step
 * through pairing, sorting and a refused update.
 */
using Brevanto;
using Engine;

namespace Game.Tests.Session;

public sealed class LevelCollectionTests
{
    private static LevelManager Level(int id)
    {
        var level = GameObject.CreateTemplate("L" + id).AddComponent<LevelDemoManager>();
        level.levelId = id;
        return level;
    }

    [Fact]
    public void Entries_pair_the_parallel_lists_and_sorting_by_id_is_stable_both_ways()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        // Templates are created through static calls that need a current world, so the world is
        // entered before the first Level call.
        using var _ = world.Enter();
        // The ids are 2, 0, 2, 1: a and c share an id and reveal whether equal entries keep their
        // order.
        var (a, b, c, d) = (Level(2), Level(0), Level(2), Level(1));
        var collection = new LevelCollection { levelPrefab = [a, b, c, d], levelIcon = [null, null, null, null] };
        collection.UpdateLevelInfo();
        Assert.Equal([a, b, c, d], collection.levelInfo.Select(i => i.levelPrefab));

        collection.SortLevelsOrderBy();
        Assert.Equal([b, d, a, c], collection.levelInfo.Select(i => i.levelPrefab));
        Assert.Equal([b, d, a, c], collection.levelPrefab);
        collection.SortLevelsOrderByDescending();
        // A stable descending sort still puts a before c; merely reversing the ascending list
        // would give c, a, d, b.
        Assert.Equal([a, c, d, b], collection.levelPrefab);

        collection.levelIcon.RemoveAt(0);
        collection.UpdateLevelInfo();   // lists of different lengths: warned, nothing changes
        Assert.Equal([a, c, d, b], collection.levelInfo.Select(i => i.levelPrefab));
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "Mảng levelPrefab và levelIcon không có cùng kích thước.");
    }
}
