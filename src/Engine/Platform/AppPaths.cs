namespace Engine;

/// <summary>Where a world reads content and keeps the player's files.</summary>
public sealed class AppPaths
{
    /// <summary>The player's data folder (save file, screenshot, log, local settings). Tests point it at a temp folder.</summary>
    public string PersistentDataPath { get; set; } = DefaultDataFolder();

    /// <summary>The content/ folder the game reads templates, sprites, sounds and settings from.</summary>
    public string ContentRoot { get; set; } = FindContentRoot();

    /// <summary>The per-user data folder: $XDG_DATA_HOME/Brevanto (or ~/.local/share/Brevanto), %APPDATA%\Brevanto on Windows.</summary>
    public static string DefaultDataFolder()
    {
        var env = Environment.GetEnvironmentVariable("BREVANTO_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Brevanto");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrWhiteSpace(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "Brevanto");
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
