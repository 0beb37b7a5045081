/*
 * Holds the option table that the parser searches and the usage text prints, together with the
 * functions that turn an option's text into a typed value. An entry's Apply runs when the parser
 * reaches that option: it converts the text and stores the result in AppOptions. Text that cannot
 * be used ends in a UsageException naming the option, which is why the entries pass their own name
 * to the helpers. Checks here look at one value alone; combinations of options are left to the
 * parser.
 */
using System.Globalization;

namespace Brevanto.App.CommandLine;

/// <summary>One option: its name, the name of its value (null for a switch), its help line and what it sets.</summary>
public sealed record OptionDefinition(string Name, string? ValueName, string Help, Action<AppOptions, string> Apply);

/// <summary>The options every command understands. Add an option here with its parser.</summary>
public static class OptionTable
{
    /// <summary>
    /// The order here is the order of the help text. Switches receive an empty string and ignore
    /// it.
    /// </summary>
    public static readonly IReadOnlyList<OptionDefinition> All =
    [
        new("--data-dir", "DIR", "persistent data folder (also BREVANTO_DATA_DIR)",
            (o, v) => o.DataDir = FullPath("--data-dir", v)),
        new("--scene", "FILE", "open a content scene template instead of the game, e.g. scenes/demo.yaml",
            (o, v) => o.ScenePath = RequireText("--scene", v)),
        new("--window", "WxH", "window size in pixels, e.g. 540x960 or 1280x720",
            (o, v) => (o.WindowWidth, o.WindowHeight) = ParseSize("--window", v)),
        new("--level", "N", "open level N at once (N as in levels/L_0NN.yaml, not a place in the play order)",
            (o, v) => o.Level = ParseLevel("--level", v)),
        new("--seed", "N", "seed every random choice, for a repeatable run",
            (o, v) => o.Seed = ParseInt("--seed", v)),
        new("--mute", null, "no sound",
            (o, _) => o.Mute = true),
        new("--screenshot", "FILE", "save the window as PNG after --after seconds and quit",
            (o, v) => o.ScreenshotPath = FullPath("--screenshot", v)),
        new("--after", "S", "game seconds before --screenshot is taken (default 0: the first frame)",
            (o, v) => o.ScreenshotAfter = ParseSeconds("--after", v)),
        new("--record", "FILE", "write a replay of this run to FILE (seed, window, settings, every input by frame)",
            (o, v) => o.RecordPath = FullPath("--record", v)),
        new("--replay", "FILE", "play a replay file back frame by frame, in the window (or with --headless)",
            (o, v) => o.ReplayPath = FullPath("--replay", v)),
        new("--headless", null, "with --replay: play it without a window, as fast as possible",
            (o, _) => o.Headless = true),
        new("--help", null, "show this text",
            (o, _) => o.Help = true),
    ];

    /// <summary>
    /// Names match exactly, case included; -h is the one short form and leads to the --help entry.
    /// </summary>
    public static OptionDefinition? Find(IReadOnlyList<OptionDefinition> options, string name)
    {
        foreach (var o in options) if (o.Name == name || (name == "-h" && o.Name == "--help")) return o;
        return null;
    }

    /// <summary>A path option made absolute, with a leading "~" read as the home folder.</summary>
    public static string FullPath(string option, string value)
    {
        // Blank text is refused before the path is expanded. A relative path is resolved against
        // the working folder at the time of parsing.
        try { return Path.GetFullPath(Engine.AppPaths.ExpandHome(RequireText(option, value))); }
        catch (Engine.DataFolderException) { throw new UsageException($"{option} {value}: HOME is not set, so '~' names no folder."); }
    }

    /// <summary>
    /// Catches an empty value such as --scene= and returns other text untrimmed.
    /// </summary>
    public static string RequireText(string option, string value)
    {
        if (string.IsNullOrWhiteSpace(value)) throw new UsageException($"{option} needs a value.");
        return value;
    }

    /// <summary>
    /// Both bounds are allowed sizes and apply to width and height separately.
    /// </summary>
    public const int MinWindowSide = 64;
    public const int MaxWindowSide = 16384;

    /// <summary>
    /// NumberStyles.None admits digits only, so "540 x 960" and "-540x960" get the format message,
    /// as does a side too large for an int. "20x960" parses but gets the range message, since 20 is
    /// below 64.
    /// </summary>
    public static (int width, int height) ParseSize(string option, string value)
    {
        var parts = value.Trim().Split('x', 'X', '×');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            if (w < MinWindowSide || h < MinWindowSide || w > MaxWindowSide || h > MaxWindowSide)
                throw new UsageException($"{option} {value}: each side must be between {MinWindowSide} and {MaxWindowSide} pixels.");
            return (w, h);
        }
        throw new UsageException($"{option} {value}: expected WIDTHxHEIGHT, e.g. 540x960.");
    }

    /// <summary>
    /// Accepts a sign, as in "-5", but no decimals or group separators; a number outside the int
    /// range is refused with the same message.
    /// </summary>
    public static int ParseInt(string option, string value)
    {
        if (int.TryParse(value.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return n;
        throw new UsageException($"{option} {value}: expected a whole number.");
    }

    /// <summary>
    /// Only the lower bound is checked here, not whether a level with that number exists.
    /// </summary>
    public static int ParseLevel(string option, string value)
    {
        int n = ParseInt(option, value);
        if (n < 1) throw new UsageException($"{option} {value}: levels count from 1.");
        return n;
    }

    /// <summary>
    /// "1.5" and ".5" pass; a sign or an exponent, as in "-1" or "1e3", does not. IsFinite is
    /// needed because TryParse also accepts "NaN" and "Infinity", and NaN or an endless wait is no
    /// moment for a screenshot.
    /// </summary>
    public static float ParseSeconds(string option, string value)
    {
        if (float.TryParse(value.Trim(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) && float.IsFinite(s) && s >= 0)
            return s;
        throw new UsageException($"{option} {value}: expected a number of seconds, 0 or more.");
    }
}
