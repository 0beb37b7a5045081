using Engine;
using Engine.Hosting;
using Engine.Replays;

namespace Brevanto;

/// <summary>
/// What a replay of this game holds beyond the inputs: the seed, the window, the level it opened,
/// the settings that change play and the player's save as it was, and how a world is rebuilt from
/// them. The desktop app and the tests both record and replay through here.
/// </summary>
public static class GameReplay
{
    /// <summary>Settings recorded with a run (by prefix): how fingers tap and how the house ads behave.</summary>
    public static readonly IReadOnlyList<string> PlaySettingPrefixes = ["fingers.", "house_ads."];

    /// <summary>The save file inside the data folder, as it is named in a replay.</summary>
    public static readonly string SaveFileName = $"{SaveSystemGame.FolderName}/{SaveSystemGame.FileName}";

    public static bool IsPlaySetting(string key)
    {
        foreach (var prefix in PlaySettingPrefixes)
            if (key.StartsWith(prefix, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The header for a run of this world that is about to start.</summary>
    public static ReplayHeader HeaderFor(World world, int? level)
    {
        var settings = new List<KeyValuePair<string, string>>();
        foreach (var key in world.Settings.Keys.OrderBy(k => k, StringComparer.Ordinal))
            if (IsPlaySetting(key) && !world.Settings.IsSecret(key)) settings.Add(new(key, world.Settings.GetString(key)));
        var files = new List<ReplayStartFile>();
        var save = OutsideFile.Read(Path.Combine(world.Paths.PersistentDataPath, SaveSystemGame.FolderName, SaveSystemGame.FileName), SaveSystemGame.MaxFileBytes);
        if (save.Ok) files.Add(new ReplayStartFile(SaveFileName, save.Bytes));
        return new ReplayHeader
        {
            Build = GameWorld.AppVersion,
            Seed = world.Random.Seed,
            Width = world.Screen.Width,
            Height = world.Screen.Height,
            Level = level,
            Settings = settings,
            Files = files,
        };
    }

    /// <summary>Creates (or empties) the file a recording goes to, and its folder; throws IOException or UnauthorizedAccessException.</summary>
    public static FileStream OpenRecording(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1, FileOptions.None);
    }

    /// <summary>Starts recording this world, which is about to start, into the stream (which it then owns).</summary>
    public static ReplayRecorder Record(World world, Stream stream, int? level)
    {
        world.FrameExact = true;
        try { return new ReplayRecorder(world, new ReplayWriter(stream, HeaderFor(world, level))); }
        catch { stream.Dispose(); throw; }
    }

    /// <summary>
    /// A world set up as the recorded run's was, in the given data folder: the save it started
    /// from is put in place (or removed when it had none), its settings and seed are used.
    /// </summary>
    public static World CreateWorld(Replay replay, string dataDir, string? contentRoot = null, bool logToStandardError = false, bool logToFile = false,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var header = replay.Header;
        var save = Path.Combine(dataDir, SaveSystemGame.FolderName, SaveSystemGame.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);
        var recorded = header.Files.FirstOrDefault(f => f.Name == SaveFileName);
        if (recorded is not null) File.WriteAllBytes(save, recorded.Bytes);
        else File.Delete(save);

        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in header.Settings)
            if (IsPlaySetting(key)) settings[key] = value;
        var world = GameWorld.Create(new GameOptions
        {
            DataDir = dataDir,
            ContentRoot = contentRoot,
            Seed = header.Seed,
            Level = header.Level,
            Mute = true,
            Settings = settings,
            LogToStandardError = logToStandardError,
            LogToFile = logToFile,
            Environment = environment,
        });
        world.Screen.SetSize(header.Width, header.Height);
        world.FrameExact = true;
        if (header.Build != GameWorld.AppVersion)
            world.Log.Warning($"The replay was recorded by build {header.Build}, this is {GameWorld.AppVersion}; it may play out differently.");
        return world;
    }

    /// <summary>
    /// Plays a replay to its end without a window, as fast as the machine goes, and quits the way
    /// the recorded run did (a cut-short recording just stops). The world is left for the caller.
    /// </summary>
    public static void PlayHeadless(World world, Replay replay, Func<bool>? stopEarly = null)
    {
        using var player = new ReplayPlayer(world, replay);
        GameWorld.Start(world);
        while (!player.Done && !world.HasQuit && stopEarly?.Invoke() != true)
            world.Step(player.BeginFrame());
        if (replay.Finished && player.Done) world.Quit();
    }
}
