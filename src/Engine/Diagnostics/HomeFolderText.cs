using System.Text.RegularExpressions;

namespace Engine;

/// <summary>
/// Writes paths under the user's home folder as "~/..." so that a log a player sends on does
/// not carry their account name.
/// </summary>
public static class HomeFolderText
{
    private static readonly string? Home = Normalise(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    private static readonly Regex? HomePattern = Home is null ? null : Pattern(Home);

    /// <summary>The text with the home folder replaced by "~" wherever it begins a path.</summary>
    public static string Shorten(string text)
        => HomePattern is null || !text.Contains(Home!, StringComparison.Ordinal) ? text : HomePattern.Replace(text, "~");

    /// <summary>The same for a given home folder.</summary>
    public static string Shorten(string text, string home)
        => Normalise(home) is { } h && text.Contains(h, StringComparison.Ordinal) ? Pattern(h).Replace(text, "~") : text;

    // where a path begins, the folder itself or followed by a separator; never inside a longer path
    // (/srv/home/ann) or name (/home/anna)
    private static Regex Pattern(string home)
        => new(@"(?<![\w.~/\\-])" + Regex.Escape(home) + @"(?=[/\\]|$|[\s""'`,;:)\]}])", RegexOptions.CultureInvariant);

    // the root or an empty home is nothing to shorten
    private static string? Normalise(string? home)
    {
        if (string.IsNullOrWhiteSpace(home)) return null;
        var trimmed = home.TrimEnd('/', '\\');
        return trimmed.Length <= 1 || trimmed.EndsWith(':') ? null : trimmed;
    }
}
