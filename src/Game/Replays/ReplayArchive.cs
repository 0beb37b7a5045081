using System.Globalization;
using Engine;
using Engine.Replays;

namespace Brevanto;

/// <summary>
/// Runs recorded without being asked (the setting "replay.record_always"): each goes to the data
/// folder's replays/ under the time it started, and only the newest "replay.keep" are kept.
/// </summary>
public static class ReplayArchive
{
    public const string RecordAlwaysSetting = "replay.record_always";
    public const string KeepSetting = "replay.keep";
    public const int DefaultKeep = 5;
    public const int MaxKeep = 100;
    public const string FolderName = "replays";
    private const string Prefix = "run-";

    public static string Folder(World world) => Path.Combine(world.Paths.PersistentDataPath, FolderName);

    /// <summary>How many runs to keep, held to 1..100.</summary>
    public static int Keep(World world)
    {
        int keep = world.Settings.GetInt(KeepSetting, DefaultKeep);
        if (keep is >= 1 and <= MaxKeep) return keep;
        world.Log.Warning($"Setting {KeepSetting} must be between 1 and {MaxKeep}; keeping {Math.Clamp(keep, 1, MaxKeep)} runs.");
        return Math.Clamp(keep, 1, MaxKeep);
    }

    /// <summary>Makes room for a new run (the oldest go) and names its file.</summary>
    public static string NextPath(World world, DateTime now)
    {
        var folder = Folder(world);
        Directory.CreateDirectory(folder);
        Prune(folder, Keep(world) - 1, world.Log);
        var name = Prefix + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, name + ReplayFormat.Extension);
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"{name}-{i}{ReplayFormat.Extension}");
        return path;
    }

    /// <summary>Deletes the oldest recorded runs in the folder until at most <paramref name="keep"/> are left; other files stay.</summary>
    public static void Prune(string folder, int keep, Logger log)
    {
        var runs = new DirectoryInfo(folder).GetFiles(Prefix + "*" + ReplayFormat.Extension)
            .Where(f => (f.Attributes & (FileAttributes.Directory | FileAttributes.ReparsePoint)) == 0)
            .OrderBy(f => f.Name, StringComparer.Ordinal)
            .ToList();
        for (int i = 0; i < runs.Count - Math.Max(keep, 0); i++)
        {
            try { runs[i].Delete(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"An old replay {runs[i].Name} could not be removed ({e.Message}).");
            }
        }
    }
}
