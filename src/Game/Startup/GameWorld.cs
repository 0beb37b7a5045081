using Engine;
using Engine.Settings;

namespace Brevanto;

/// <summary>
/// The composition root: builds a world with the game's folders, settings, log and seed, and
/// registers its scenes. The desktop app and the headless tests both start the game here.
/// </summary>
public static class GameWorld
{
    public const string MuteSetting = "audio.mute";

    public static World Create(GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var world = new World(new WorldOptions { Seed = options.Seed, LogToStandardError = options.LogToStandardError });
        var paths = world.Paths;
        if (options.DataDir is not null) paths.PersistentDataPath = options.DataDir;
        if (options.ContentRoot is not null) paths.ContentRoot = Path.GetFullPath(options.ContentRoot);

        bool dataFolderOk = paths.EnsurePersistentDataPath(out var folderFault);
        if (options.LogToFile && dataFolderOk) LogFile.Attach(world.Log, paths.LogFilePath);
        world.Log.Info($"Brevanto {AppVersion}, data folder {paths.PersistentDataPath}, seed {world.Random.Seed}.");
        if (!dataFolderOk)
            world.Log.Error($"The data folder {paths.PersistentDataPath} cannot be created ({folderFault}); progress will not be saved.");

        var environment = options.Environment ?? GameSettings.ProcessEnvironment();
        world.Settings = GameSettings.Load(Path.Combine(paths.ContentRoot, GameSettings.FileName), paths.PlayerSettingsPath, environment, world.Log);
        if (options.Settings is not null)
            foreach (var (key, value) in options.Settings) world.Settings.Set(key, value);
        if (options.Mute) world.Settings.Set(MuteSetting, "true");

        world.Statics<SessionLaunch>().Level = options.Level;
        GameContent.Install(world);
        world.Module<KeyControls>();
        GameScenes.Register(world);
        return world;
    }

    /// <summary>Opens the first scene. The desktop app calls it once the window exists, so the scene sees its real size.</summary>
    public static void Start(World world) => world.Scenes.LoadImmediately(GameScenes.First);

    /// <summary>The game's version, from the assembly.</summary>
    public static string AppVersion
    {
        get
        {
            var v = typeof(GameWorld).Assembly.GetName().Version;
            return v is null ? "0.0.0" : $"{v.Major}.{v.Minor}.{v.Build}";
        }
    }
}
