using Engine;

namespace Brevanto;

/// <summary>
/// Writes the player record to persistent data folder / "PelzanorDatas" / "dataplayer.fun" and
/// reads it back. A save goes to a temporary file first, so a failed write keeps the last good record;
/// a file that cannot be read is copied aside before the next save replaces it.
/// </summary>
public static class SaveSystemGame
{
    public const string FolderName = "PelzanorDatas";
    public const string FileName = "dataplayer.fun";

    private sealed class PathHolder { public string? Path; }

    /// <summary>The save folder of the current world, computed once from its persistent data folder.</summary>
    public static string savepath
    {
        get
        {
            var world = World.Current;
            var holder = world.Statics<PathHolder>();
            return holder.Path ??= SaveFolderFor(world.Paths.PersistentDataPath);
        }
    }

    public static string SaveFolderFor(string persistentDataPath) => Path.GetFullPath(Path.Combine(persistentDataPath, FolderName));

    public static void SaveData(UserData? data) => SaveToFolder(data, savepath);

    public static UserData? LoadDataPlayer() => LoadFromFolder(savepath);

    /// <summary>Saves under the given persistent data folder instead of the world's.</summary>
    public static void SaveData(UserData? data, string persistentDataPath) => SaveToFolder(data, SaveFolderFor(persistentDataPath));

    /// <summary>Loads from under the given persistent data folder instead of the world's.</summary>
    public static UserData? LoadDataPlayer(string persistentDataPath) => LoadFromFolder(SaveFolderFor(persistentDataPath));

    private static void SaveToFolder(UserData? data, string folder)
    {
        Directory.CreateDirectory(folder);
        var bytes = UserDataFormat.ToBytes(data ?? new UserData());
        var file = Path.Combine(folder, FileName);
        AtomicFile.WriteAllBytes(file, bytes);
        Log.Info("file in" + file);
    }

    private static UserData? LoadFromFolder(string folder)
    {
        var file = Path.Combine(folder, FileName);
        if (!File.Exists(file))
        {
            Log.Info("Save file not found at " + file);
            return null;
        }
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            var data = UserDataFormat.Read(stream);
            if (data is null) Log.Warning("Save file at " + file + " holds no player record; starting a new one" + KeepCopy(file) + ".");
            return data;
        }
        catch (Exception e)
        {
            Log.Error("Failed to load data: " + e.Message.TrimEnd('.') + ". The save file " + file
                      + " cannot be read; a fresh player record was started" + KeepCopy(file) + ".");
            return null;
        }
    }

    /// <summary>The suffix of the copy an unreadable save is kept in before the next save replaces it.</summary>
    public const string UnreadableSuffix = ".unreadable";

    // the next save replaces the file; a copy keeps what the player had, for them or for us to look at
    private static string KeepCopy(string file)
    {
        var copy = file + UnreadableSuffix;
        try
        {
            File.Copy(file, copy, overwrite: true);
            return ", and the old file was kept as " + copy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "; the old file could not be kept (" + e.Message.TrimEnd('.') + ") and the next save replaces it";
        }
    }
}
