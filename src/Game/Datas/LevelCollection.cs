using Engine;
using Engine.Rendering;

namespace Brevanto;

/// <summary>
/// A list of levels: the authored catalogue, or a play order built from it. <see cref="levelPrefab"/>
/// and <see cref="levelIcon"/> run parallel to <see cref="levelInfo"/>.
/// </summary>
[Serializable]
public class LevelCollection
{
    public List<LevelInfo> levelInfo = new();
    public List<LevelManager?> levelPrefab = new();
    public List<Sprite?> levelIcon = new();

    public LevelCollection() { }

    /// <summary>A collection of these entries, in this order, with its parallel lists filled.</summary>
    public LevelCollection(IEnumerable<LevelInfo> entries) => UpdateArrays(entries.ToList());

    public int Count => levelInfo.Count;

    /// <summary>Rebuilds the entries from the parallel lists, pairing them by position.</summary>
    public void UpdateLevelInfo()
    {
        if (levelPrefab.Count != levelIcon.Count)
        {
            Log.Warning("Mảng levelPrefab và levelIcon không có cùng kích thước.");
            return;
        }
        levelInfo = new List<LevelInfo>(levelPrefab.Count);
        for (int i = 0; i < levelPrefab.Count; i++)
            levelInfo.Add(new LevelInfo { levelPrefab = levelPrefab[i], levelIcon = levelIcon[i] });
    }

    /// <summary>Sorts the entries by their levels' authored id, lowest first (equal ids keep their order).</summary>
    public void SortLevelsOrderBy() => UpdateArrays(levelInfo.OrderBy(IdOf).ToList());

    /// <summary>Sorts the entries by their levels' authored id, highest first (equal ids keep their order).</summary>
    public void SortLevelsOrderByDescending() => UpdateArrays(levelInfo.OrderByDescending(IdOf).ToList());

    /// <summary>Takes these entries and refills the parallel lists from them.</summary>
    public void UpdateArrays(List<LevelInfo> sortedLevels)
    {
        levelInfo = sortedLevels;
        levelPrefab = sortedLevels.Select(l => l.levelPrefab).ToList();
        levelIcon = sortedLevels.Select(l => l.levelIcon).ToList();
    }

    /// <summary>Points the entries made from this template file at its new version; true when any did.</summary>
    public bool ReplaceTemplate(string path, LevelManager controller)
    {
        bool any = false;
        foreach (var info in levelInfo)
        {
            if (info.path != path) continue;
            info.levelPrefab = controller;
            any = true;
        }
        if (any) levelPrefab = levelInfo.Select(l => l.levelPrefab).ToList();
        return any;
    }

    private static int IdOf(LevelInfo info) => info.levelPrefab?.levelId ?? int.MaxValue;
}
