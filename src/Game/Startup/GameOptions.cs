namespace Brevanto;

/// <summary>How a game world is made: by the desktop app from its command line, or by a test.</summary>
public sealed class GameOptions
{
    /// <summary>The player's data folder; null uses BREVANTO_DATA_DIR or the per-user folder. Tests always set one.</summary>
    public string? DataDir { get; init; }

    /// <summary>The content folder; null finds the source tree's content/ or the copy beside the program.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Seeds every random choice; null picks a seed from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Open this authored level (its number N, from levels/L_0NN.yaml) at once as a chosen level: no loading bar, no home screen.</summary>
    public int? Level { get; init; }

    /// <summary>No sound: sets the setting "audio.mute".</summary>
    public bool Mute { get; init; }

    public bool LogToStandardError { get; init; }

    /// <summary>Write this run's log to log.txt in the data folder (overwritten at start).</summary>
    public bool LogToFile { get; init; }

    /// <summary>BREVANTO_ variables; null reads the process environment. Tests pass their own.</summary>
    public IReadOnlyDictionary<string, string>? Environment { get; init; }

    /// <summary>Settings set by the program, above every file and variable.</summary>
    public IReadOnlyDictionary<string, string>? Settings { get; init; }
}
