namespace Engine;

/// <summary>Where a world reads content and keeps the player's files.</summary>
public sealed class AppPaths
{
    private string? _persistentDataPath;

    /// <summary>
    /// The player's data folder (save file, screenshot, log, local settings), always absolute. Tests
    /// point it at a temp folder. Found on first use; throws <see cref="DataFolderException"/> when
    /// the environment names no home for it.
    /// </summary>
    public string PersistentDataPath
    {
        get => _persistentDataPath ??= DefaultDataFolder();
        set => _persistentDataPath = Path.GetFullPath(ExpandHome(value));
    }

    /// <summary>The content/ folder the game reads templates, sprites, sounds and settings from.</summary>
    public string ContentRoot { get; set; } = FindContentRoot();

    /// <summary>
    /// The per-user data folder: BREVANTO_DATA_DIR, else $XDG_DATA_HOME/Brevanto (only when absolute,
    /// as the XDG rules say), else $HOME/.local/share/Brevanto; %APPDATA%\Brevanto on Windows.
    /// With none of them the game does not guess a folder relative to wherever it was started.
    /// </summary>
    public static string DefaultDataFolder() => DefaultDataFolder(Environment.GetEnvironmentVariable);

    public static string DefaultDataFolder(Func<string, string?> environment)
    {
        var env = environment("BREVANTO_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(ExpandHome(env, environment));
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Brevanto");
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Brevanto");
        return Path.Combine(Home(environment), ".local", "share", "Brevanto");
    }

    /// <summary>A path with a leading "~" or "~/" turned into the home folder; any other path as it is.</summary>
    public static string ExpandHome(string path, Func<string, string?>? environment = null)
    {
        if (path != "~" && !path.StartsWith("~/", StringComparison.Ordinal)) return path;
        var home = Home(environment ?? Environment.GetEnvironmentVariable);
        return path.Length <= 2 ? home : Path.Combine(home, path[2..]);
    }

    private static string Home(Func<string, string?> environment)
    {
        var home = environment("HOME");
        if (!string.IsNullOrWhiteSpace(home) && Path.IsPathRooted(home)) return home;
        throw new DataFolderException(
            "there is no home folder to keep the game's data in (HOME is not set to an absolute path, nor is XDG_DATA_HOME); "
            + "start the game with --data-dir DIR, or set BREVANTO_DATA_DIR.");
    }

    /// <summary>The source tree's content/ when running from it (so edits reload), else the copy beside the program.</summary>
    public static string FindContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brevanto.slnx")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
                return Path.Combine(dir.FullName, "content");
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    /// <summary>This run's log, overwritten at start so a player can send it.</summary>
    public string LogFilePath => Path.Combine(PersistentDataPath, "log.txt");

    /// <summary>The player's or tester's settings overrides.</summary>
    public string PlayerSettingsPath => Path.Combine(PersistentDataPath, "settings.yaml");

    /// <summary>Creates the data folder if it does not exist; false (with the reason) when it cannot be made.</summary>
    public bool EnsurePersistentDataPath(out string? failure)
    {
        failure = null;
        try
        {
            Directory.CreateDirectory(PersistentDataPath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            failure = e.Message;
            return false;
        }
    }

    /// <summary>True when <see cref="ContentRoot"/> is the source tree's folder (edits there can be reloaded live).</summary>
    public bool ContentIsSourceTree => File.Exists(Path.Combine(ContentRoot, "..", "Brevanto.slnx"));
}

/// <summary>The environment does not say where the player's data folder is.</summary>
public sealed class DataFolderException(string message) : Exception(message);
