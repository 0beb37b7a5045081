/*
 * Turns the argument list into an AppOptions, or throws a UsageException at the first thing it
 * cannot accept. Parse settles the command, then walks the remaining arguments once, letting each
 * matching OptionDefinition write its value into the result. Rules that span several options wait
 * until that walk is over, so the order in which options are typed does not matter to them. Usage
 * builds the help text from the same two tables that drive the parsing.
 */
using System.Text;

namespace Brevanto.App.CommandLine;

/// <summary>
/// Reads "[command] [options] [arguments]": the first argument names a command when it is not an
/// option; options take their value as the next argument or after '=' (--seed=4).
/// </summary>
public static class CommandLineParser
{
    public static AppOptions Parse(IReadOnlyList<string> args)
        => Parse(args, OptionTable.All, CommandTable.All);

    public static AppOptions Parse(IReadOnlyList<string> args, IReadOnlyList<OptionDefinition> options, IReadOnlyList<CommandDefinition> commands)
    {
        var result = new AppOptions();
        int i = 0;
        // A first argument without a dash has to be a known command, so a stray file name there is
        // refused rather than kept as a plain argument.
        if (args.Count > 0 && !args[0].StartsWith('-'))
        {
            if (CommandTable.Find(commands, args[0]) is null) throw new UsageException($"unknown command '{args[0]}'.");
            result.Command = args[0];
            i = 1;
        }
        for (; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith('-') || arg == "-")
            {
                result.Arguments.Add(arg);
                continue;
            }
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // With eq > 2 there is at least one character between "--" and '=': --seed=4 splits
            // into --seed and 4, while --=4 stays whole and is refused as unknown. Later '=' signs
            // stay in the value.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            var option = OptionTable.Find(options, name) ?? throw new UsageException($"unknown option {name}.");
            // The table's name is stored, not the typed one, so -h followed by --help counts as a
            // repeat.
            if (!result.Seen.Add(option.Name)) throw new UsageException($"{option.Name} is given more than once.");
            string value;
            // Text after '=' is taken even when empty or starting with "--"; the next argument is
            // taken only when it does not look like an option.
            if (option.ValueName is null)
            {
                if (inline is not null) throw new UsageException($"{option.Name} takes no value.");
                value = "";
            }
            else if (inline is not null) value = inline;
            else if (i + 1 < args.Count && !LooksLikeOption(args[i + 1])) value = args[++i];
            else throw new UsageException($"{option.Name} needs a value {option.ValueName}.");
            option.Apply(result, value);
        }
        // Help skips the checks below, but a fault met during the walk has already thrown.
        if (result.Help) return result;

        // A typed command was found above; with none typed, the table passed in must contain
        // "play".
        var command = CommandTable.Find(commands, result.Command)!;
        if (result.Arguments.Count > command.MaxArguments)
            throw new UsageException(command.MaxArguments == 0
                ? $"unexpected argument '{result.Arguments[0]}'."
                : $"'{command.Name}' takes at most {command.MaxArguments} argument(s).");
        if (result.ScreenshotAfter is not null && result.ScreenshotPath is null)
            throw new UsageException("--after needs --screenshot FILE.");
        CheckReplay(result);
        return result;
    }

    /// <summary>
    /// Seen is tested rather than the values, because the window size has defaults that would not
    /// show whether --window was given.
    /// </summary>
    private static void CheckReplay(AppOptions o)
    {
        if (o.Headless && o.ReplayPath is null) throw new UsageException("--headless needs --replay FILE.");
        if (o.ReplayPath is null) return;
        if (o.Command != CommandTable.Play) throw new UsageException("--replay plays the game; it takes no command.");
        foreach (var taken in new[] { "--record", "--level", "--seed", "--window", "--scene" })
            if (o.Seen.Contains(taken)) throw new UsageException($"--replay takes {taken} from the replay file; leave it out.");
        if (o.Headless && o.ScreenshotPath is not null) throw new UsageException("--screenshot needs the window; leave out --headless.");
    }

    // "-5" is a value (a negative seed), "--x" and "-h" are options
    private static bool LooksLikeOption(string arg)
        => arg.StartsWith("--", StringComparison.Ordinal) || (arg.Length > 1 && arg[0] == '-' && !char.IsDigit(arg[1]));

    public static string Usage() => Usage(OptionTable.All, CommandTable.All);

    public static string Usage(IReadOnlyList<OptionDefinition> options, IReadOnlyList<CommandDefinition> commands)
    {
        var sb = new StringBuilder();
        sb.AppendLine("usage: Brevanto [command] [options]");
        sb.AppendLine();
        sb.AppendLine("commands:");
        foreach (var c in commands) sb.AppendLine($"  {c.Name,-22}{c.Help}");
        sb.AppendLine();
        sb.AppendLine("options:");
        foreach (var o in options)
        {
            var left = o.ValueName is null ? o.Name : $"{o.Name} {o.ValueName}";
            sb.AppendLine($"  {left,-22}{o.Help}");
        }
        return sb.ToString();
    }
}
