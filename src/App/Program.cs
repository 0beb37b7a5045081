/*
 * Turns the arguments into options, prints the usage when asked, and otherwise runs the chosen
 * command, whose return value becomes the exit code.
 */
using Brevanto.App.CommandLine;

namespace Brevanto.App;

public static class Program
{
    /// <summary>
    /// Shared by arguments that do not parse, an unusable data folder and PlayCommand's check of
    /// --level, which keeps them apart from a command's own 1.
    /// </summary>
    public const int UsageExitCode = 2;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        AppOptions options;
        try { options = CommandLineParser.Parse(args); }
        catch (UsageException e)
        {
            error.WriteLine($"Brevanto: {e.Message}");
            error.WriteLine();
            error.Write(CommandLineParser.Usage());
            return UsageExitCode;
        }
        if (options.Help)
        {
            output.Write(CommandLineParser.Usage());
            return 0;
        }
        try { return CommandTable.Find(CommandTable.All, options.Command)!.Run(options); }
        catch (Engine.DataFolderException e)
        {
            error.WriteLine($"Brevanto: {e.Message}");
            return UsageExitCode;
        }
    }
}
