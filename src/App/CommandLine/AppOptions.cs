namespace Brevanto.App.CommandLine;

/// <summary>Everything the command line asked for. Options fill it through <see cref="OptionTable"/>.</summary>
public sealed class AppOptions
{
    /// <summary>The command (first argument); the game itself when none is given.</summary>
    public string Command { get; set; } = CommandTable.Play;

    /// <summary>Plain arguments after the command.</summary>
    public List<string> Arguments { get; } = new();

    public bool Help { get; set; }
    public string? DataDir { get; set; }
    public int WindowWidth { get; set; } = Engine.Desktop.Hosting.DesktopHostOptions.DefaultWidth;
    public int WindowHeight { get; set; } = Engine.Desktop.Hosting.DesktopHostOptions.DefaultHeight;
    public int? Seed { get; set; }
    public bool Mute { get; set; }
    /// <summary>The authored level to start in (--level), from 1.</summary>
    public int? Level { get; set; }
    public string? ScreenshotPath { get; set; }
    /// <summary>A content scene template to open instead of the game (--scene).</summary>
    public string? ScenePath { get; set; }
    /// <summary>Game seconds before the screenshot is taken; null when --after was not given.</summary>
    public float? ScreenshotAfter { get; set; }

    /// <summary>Write a replay of this run to this file (--record).</summary>
    public string? RecordPath { get; set; }
    /// <summary>Play this replay file back (--replay).</summary>
    public string? ReplayPath { get; set; }
    /// <summary>Replay without a window, as fast as the machine goes (--headless).</summary>
    public bool Headless { get; set; }

    /// <summary>The options that were given, by name, so each may appear only once.</summary>
    internal HashSet<string> Seen { get; } = new(StringComparer.Ordinal);

    /// <summary>The data folder: --data-dir, else BREVANTO_DATA_DIR, else null (the per-user folder).</summary>
    public string? ResolveDataDir(Func<string, string?>? environment = null)
    {
        var read = environment ?? Environment.GetEnvironmentVariable;
        if (DataDir is not null) return DataDir;
        var env = read("BREVANTO_DATA_DIR");
        return string.IsNullOrWhiteSpace(env) ? null : Path.GetFullPath(Engine.AppPaths.ExpandHome(env, read));
    }
}
