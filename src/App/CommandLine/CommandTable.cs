namespace Brevanto.App.CommandLine;

/// <summary>A command keyed by the first argument: its help line, how many plain arguments it takes, and what it runs (returns the exit code).</summary>
public sealed record CommandDefinition(string Name, string Help, Func<AppOptions, int> Run, int MaxArguments = 0);

/// <summary>The app's commands. Add a command here; the game itself runs when no command is named.</summary>
public static class CommandTable
{
    public const string Play = "play";

    public static readonly IReadOnlyList<CommandDefinition> All =
    [
        new(Play, "run the game (the default)", Commands.PlayCommand.Run),
        new("lint", "check all content; exit 1 with the faults listed", Commands.LintCommand.Run),
        new("sounds", "print each sound's levels; sounds DIR also writes them to DIR as WAV files", Commands.SoundsCommand.Run, MaxArguments: 1),
        new("report", "summarise the analytics store (tables, and a chart image)", Commands.ReportCommand.Run),
    ];

    public static CommandDefinition? Find(IReadOnlyList<CommandDefinition> commands, string name)
    {
        foreach (var c in commands) if (c.Name == name) return c;
        return null;
    }
}
