/*
 * Checks how arguments become options and how the program answers those it cannot accept. Tests of
 * parsed values call the parser directly; tests of exit codes and printed text go through
 * Program.Run, with string writers in place of the console. Bad arguments end with code 2 and help
 * with 0. The help test walks the live option and command tables, so a new entry is covered
 * without editing it.
 */
using Brevanto.App;
using Brevanto.App.CommandLine;

namespace App.Tests.CommandLine;

public sealed class CommandLineTests
{
    [Fact]
    public void Defaults_run_the_game_in_a_portrait_window()
    {
        var o = CommandLineParser.Parse([]);
        Assert.Equal(CommandTable.Play, o.Command);
        Assert.Equal((540, 960), (o.WindowWidth, o.WindowHeight));
        // Seed and the two paths stay null when not given, so absence can be told from a value.
        Assert.Null(o.Seed);
        Assert.False(o.Mute);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.DataDir);
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // Mixes values given as the next argument with values joined by an equals sign. The -12
        // shows that a single leading dash does not stop an argument from being a value.
        var o = CommandLineParser.Parse(["play", "--data-dir", "d", "--window=1280x720", "--seed", "-12", "--level", "7", "--mute", "--screenshot", "s.png", "--after=2.5"]);
        // Relative paths come out absolute, resolved against the current directory.
        Assert.Equal(Path.GetFullPath("d"), o.DataDir);
        Assert.Equal((1280, 720), (o.WindowWidth, o.WindowHeight));
        Assert.Equal(-12, o.Seed);
        Assert.Equal(7, o.Level);
        Assert.True(o.Mute);
        Assert.Equal(Path.GetFullPath("s.png"), o.ScreenshotPath);
        Assert.Equal(2.5f, o.ScreenshotAfter);
    }

    /// <summary>
    /// Each row holds the expected piece of the message, then the arguments, which params gathers
    /// in any number. Near pairs separate the rules: "-540x960" fails on its form, while "10x960"
    /// is well formed and fails on its range. After "--seed", a following "--mute" counts as a
    /// missing value, not as the value. NaN needs its own row because it is neither below nor above
    /// 0, so a plain "less than 0" test would let it pass.
    /// </summary>
    [Theory]
    [InlineData("unknown option --fast", "--fast")]
    [InlineData("unknown command 'fly'", "fly")]
    [InlineData("--seed needs a value", "--seed")]
    [InlineData("--seed needs a value", "--seed", "--mute")]
    [InlineData("expected a whole number", "--seed", "4.5")]
    [InlineData("expected WIDTHxHEIGHT", "--window", "540")]
    [InlineData("expected WIDTHxHEIGHT", "--window", "-540x960")]
    [InlineData("between 64 and 16384", "--window", "10x960")]
    [InlineData("between 64 and 16384", "--window", "540x99999")]
    [InlineData("0 or more", "--screenshot", "a.png", "--after", "-1")]
    [InlineData("0 or more", "--screenshot", "a.png", "--after", "NaN")]
    [InlineData("--after needs --screenshot", "--after", "3")]
    [InlineData("levels count from 1", "--level", "0")]
    [InlineData("more than once", "--seed", "1", "--seed", "2")]
    [InlineData("takes no value", "--mute=yes")]
    [InlineData("unexpected argument 'extra'", "--mute", "extra")]
    [InlineData("--data-dir needs a value", "--data-dir=")]
    [InlineData("--headless needs --replay", "--headless")]
    [InlineData("--replay takes --seed from the replay file", "--replay", "r.replay", "--seed", "3")]
    [InlineData("--replay takes --level from the replay file", "--replay", "r.replay", "--level", "3")]
    [InlineData("--screenshot needs the window", "--replay", "r.replay", "--headless", "--screenshot", "a.png")]
    public void Bad_arguments_print_the_reason_and_usage_and_exit_with_2(string reason, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(2, Program.Run(args, output, error));
        Assert.Contains(reason, error.ToString());
        Assert.Contains("usage: Brevanto", error.ToString());
        // Reason and usage belong to the error writer alone.
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void A_level_past_the_catalogue_is_refused_before_the_window_opens()
    {
        // The number is well formed, so the refusal has to come from comparing it with the
        // catalogue. A data folder of its own keeps the run away from real saved data, and the
        // finally removes it even when the assertion fails.
        var data = Directory.CreateTempSubdirectory("brevanto-level-option-").FullName;
        try { Assert.Equal(2, Program.Run(["--level", "9999", "--data-dir", data, "--mute"], new StringWriter(), new StringWriter())); }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Fact]
    public void Help_lists_commands_and_options_and_exits_with_0()
    {
        var output = new StringWriter();
        Assert.Equal(0, Program.Run(["--help"], output, new StringWriter()));
        foreach (var o in OptionTable.All) Assert.Contains(o.Name, output.ToString());
        foreach (var c in CommandTable.All) Assert.Contains(c.Name, output.ToString());
    }

    [Fact]
    public void Data_dir_option_beats_the_environment_variable()
    {
        var env = new Dictionary<string, string?> { ["BREVANTO_DATA_DIR"] = "/tmp/from-env" };
        // The indexer throws on an unknown key, so asking for any other variable name would fail
        // the test.
        Assert.Equal("/tmp/from-env", CommandLineParser.Parse([]).ResolveDataDir(k => env[k]));
        Assert.Equal(Path.GetFullPath("mine"), CommandLineParser.Parse(["--data-dir", "mine"]).ResolveDataDir(k => env[k]));
        // With neither the option nor the variable there is no folder to report, and the result is
        // null.
        Assert.Null(CommandLineParser.Parse([]).ResolveDataDir(_ => null));
    }

    [Fact]
    public void Added_commands_and_options_take_part_in_parsing()
    {
        // Set by the new option's own delegate through the closure; the parsed options object has
        // no member for it.
        int? level = null;
        OptionDefinition[] options = [.. OptionTable.All, new("--stage", "N", "start in stage N", (_, v) => level = OptionTable.ParseInt("--stage", v))];
        // MaxArguments: 1 leaves room for "out.png", which would otherwise be refused as
        // unexpected, as "extra" is in the rows above.
        CommandDefinition[] commands = [.. CommandTable.All, new("chart", "draw a chart", _ => 0, MaxArguments: 1)];
        var o = CommandLineParser.Parse(["chart", "--stage", "7", "out.png"], options, commands);
        Assert.Equal("chart", o.Command);
        Assert.Equal(7, level);
        Assert.Equal(["out.png"], o.Arguments);
        Assert.Contains("--stage N", CommandLineParser.Usage(options, commands));
    }
}
