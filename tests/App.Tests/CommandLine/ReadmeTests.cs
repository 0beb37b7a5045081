/*
 * Reads the README once, from the folder above the content root, and holds its text against the
 * parser. The usage block must equal the generated usage, and each example line must parse. Line
 * endings are brought to one form on both sides, so the platform makes no difference.
 */
using Brevanto.App.CommandLine;
using Engine;

namespace App.Tests.CommandLine;

/// <summary>The README's command line stays the build's own.</summary>
public class ReadmeTests
{
    private static readonly string Readme = File.ReadAllText(Path.Combine(AppPaths.FindContentRoot(), "..", "README.md")).Replace("\r\n", "\n");

    [Fact]
    public void The_usage_block_is_what_help_prints()
    {
        int start = Readme.IndexOf("usage: Brevanto", StringComparison.Ordinal);
        Assert.True(start >= 0, "the README shows the usage");
        // The block ends at the closing code fence; trimming both texts drops the line break
        // before it.
        int end = Readme.IndexOf("```", start, StringComparison.Ordinal);
        Assert.Equal(CommandLineParser.Usage().Replace("\r\n", "\n").TrimEnd(), Readme[start..end].TrimEnd());
    }

    [Fact]
    public void Every_example_of_the_game_command_parses()
    {
        const string prefix = "dotnet run --project src/App -- ";
        var examples = Readme.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToList();
        // With no match the loop below would pass without checking anything.
        Assert.NotEmpty(examples);
        foreach (var line in examples)
        {
            // Drops a trailing # remark, then splits on spaces: "play --mute  # quiet" gives
            // "play" and "--mute".
            var args = line[prefix.Length..].Split('#')[0].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            try { CommandLineParser.Parse(args); }
            catch (UsageException e) { Assert.Fail($"{line}: {e.Message}"); }
        }
    }
}
