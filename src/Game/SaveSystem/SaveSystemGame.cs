using System.Globalization;
using System.Runtime.Serialization;
using System.Text;
using Engine;

namespace Brevanto;

/// <summary>
/// Writes the player record to persistent data folder / "PelzanorDatas" / "dataplayer.fun" and
/// reads it back. A save goes to a temporary file first, so a failed write keeps the last good
/// record, and a failed save is logged with its reason and told to the player once a run. A save
/// that is there but cannot be opened is never written over: that run does not save. A save that
/// is read and found damaged is moved aside before a fresh record is started.
/// </summary>
public static class SaveSystemGame
{
    public const string FolderName = "PelzanorDatas";
    public const string FileName = "dataplayer.fun";

    /// <summary>A record is a few hundred bytes; a file far bigger than that is not one.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>A damaged save is moved to its name + this + the time, e.g. dataplayer.fun.damaged-20261225-181500.</summary>
    public const string DamagedSuffix = ".damaged-";

    public const string NotSavingNotice = "Your saved progress could not be opened, so this session will not be saved. The save file was left as it was.";

    private sealed class PathHolder { public string? Path; }

    // folders whose save could not be opened this run, and whether the player heard of a failed save
    private sealed class SaveState
    {
        public readonly HashSet<string> Untouchable = new(StringComparer.Ordinal);
        public bool FailureTold;
        public IDiskOperations Disk = RealDisk.Instance;
    }

    /// <summary>The disk the current world's saves go through (the machine's own unless replaced).</summary>
    internal static IDiskOperations Disk
    {
        get => State.Disk;
        set => State.Disk = value;
    }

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

    /// <summary>Whether this run leaves the save in <paramref name="persistentDataPath"/> alone (it could not be opened).</summary>
    public static bool IsSavingOff(string persistentDataPath) => State.Untouchable.Contains(SaveFolderFor(persistentDataPath));

    // outside a world (tools, tests) the state lives for the process and notices are only logged
    private static readonly SaveState Outside = new();

    private static SaveState State => World.CurrentOrNull?.Statics<SaveState>() ?? Outside;

    private static void Notify(string text) => World.CurrentOrNull?.Module<PlayerNotices>().Post(text);

    private static void SaveToFolder(UserData? data, string folder)
    {
        var file = Path.Combine(folder, FileName);
        if (State.Untouchable.Contains(folder))
        {
            Log.Info("Not saving: the save file " + file + " could not be opened at start, and is left as it was.");
            return;
        }
        try
        {
            Directory.CreateDirectory(folder);
            var bytes = UserDataFormat.ToBytes(data ?? new UserData());
            AtomicFile.WriteAllBytes(file, bytes, State.Disk);
        }
        catch (FolderNotSyncedException e)
        {
            // the record is saved; only its folder entry may still be in the system's memory
            Log.Warning($"Saved {file}, but its folder could not be synced to the disk ({Reason(e)}); "
                        + "a power cut before the system writes it out could bring back the previous save.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            var reason = Reason(e);
            Log.Error($"Saving failed: {file} could not be written ({reason}); the last saved progress is kept.");
            if (!State.FailureTold)
            {
                State.FailureTold = true;
                Notify($"Your progress could not be saved ({ForPlayer(reason)}). Your last saved progress is kept.");
            }
            return;
        }
        Log.Info("file in" + file);
    }

    private static UserData? LoadFromFolder(string folder)
    {
        var file = Path.Combine(folder, FileName);
        AtomicFile.RemoveLeftover(file);
        var read = OutsideFile.Read(file, MaxFileBytes);
        switch (read.Status)
        {
            case OutsideFileStatus.Missing:
                Log.Info("Save file not found at " + file);
                return null;
            case OutsideFileStatus.NotRegular or OutsideFileStatus.Unreadable:
                // the record may be fine: never write over what could not be read
                State.Untouchable.Add(folder);
                Log.Error($"Failed to load data: the save file {file} cannot be opened ({read.Reason}). It is left as it was, "
                          + "and this run starts from a fresh player record that will not be saved.");
                Notify(NotSavingNotice);
                return null;
            case OutsideFileStatus.TooLarge:
                return Damaged(folder, file, "it is far too large to be a player record");
        }
        UserData? data;
        try
        {
            using var stream = new MemoryStream(read.Bytes, writable: false);
            data = UserDataFormat.Read(stream);
        }
        catch (Exception e)
        {
            return Damaged(folder, file, Plain(e, read.Bytes.Length));
        }
        if (data is null) return Damaged(folder, file, "it holds something other than a player record", LogLevel.Warning);
        return data;
    }

    // moves the damaged file aside; when it cannot be moved it is kept in place and this run does not save
    private static UserData? Damaged(string folder, string file, string what, LogLevel level = LogLevel.Error)
    {
        var aside = file + DamagedSuffix + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = file + DamagedSuffix + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + n;
        string outcome;
        try
        {
            File.Move(file, aside);
            outcome = $"It was moved to {aside}, and a fresh player record was started.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            State.Untouchable.Add(folder);
            Notify(NotSavingNotice);
            outcome = $"It could not be moved aside ({Reason(e)}), so it is left as it was and this run starts from a fresh player record that will not be saved.";
        }
        var line = $"the save file {file} is damaged: {what}. {outcome}";
        if (level == LogLevel.Error) Log.Error("Failed to load data: " + line);
        else Log.Warning("Save file at " + file + " holds no player record: " + line);
        return null;
    }

    // what a damaged file looks like, in words, whatever the decoder said
    private static string Plain(Exception e, int length) => e switch
    {
        _ when length == 0 => "it is empty",
        EndOfStreamException => "it ends too early, as if its writing was cut short",
        SerializationException or NotSupportedException or FormatException or InvalidDataException or DecoderFallbackException
            or ArgumentException or OverflowException or InvalidOperationException => "it is not a player record the game can read",
        _ => $"it could not be read ({e.GetType().Name})",
    };

    // the player hears the system's words without the paths and steps the log has
    private static string ForPlayer(string reason)
    {
        int detail = reason.IndexOf(" (", StringComparison.Ordinal);
        return (detail > 0 ? reason[..detail] : reason).ToLowerInvariant();
    }

    private static string Reason(Exception e)
    {
        // the system's own words are on the inner error when access is refused
        var message = e is UnauthorizedAccessException { InnerException: IOException inner } ? inner.Message : e.Message;
        int quote = message.IndexOf(" : '", StringComparison.Ordinal);
        if (quote > 0) message = message[..quote];
        return message.TrimEnd('.', ' ');
    }
}
