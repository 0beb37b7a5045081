/*
 * Pins how the default data folder is chosen from three environment variables and when the choice
 * fails. The lookup is passed in as a function over a dictionary, so the tests neither read nor
 * change the real process environment. An explicit folder wins and is used without an added app
 * name, then XDG_DATA_HOME, then HOME.
 */
namespace Engine.Tests.Platform;

public class DataFolderTests
{
    public static TheoryData<string?, string?, string?, string> Cases => new()
    {
        // BREVANTO_DATA_DIR, XDG_DATA_HOME, HOME → folder
        { "~/games/b", "/xdg", "/home/p", "/home/p/games/b" },
        { "~", null, "/home/p", "/home/p" },
        { "/abs/b", null, null, "/abs/b" },
        { null, "/xdg", "/home/p", "/xdg/Brevanto" },
        { null, "/xdg", null, "/xdg/Brevanto" },
        // a relative XDG_DATA_HOME is not a base folder at all
        { null, "relative/share", "/home/p", "/home/p/.local/share/Brevanto" },
        { null, null, "/home/p", "/home/p/.local/share/Brevanto" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_data_folder_is_absolute_and_home_is_expanded(string? dataDir, string? xdg, string? home, string expected)
    {
        var env = Env(dataDir, xdg, home);
        var folder = AppPaths.DefaultDataFolder(k => env.GetValueOrDefault(k));
        Assert.Equal(expected, folder);
    }

    /// <summary>
    /// No row offers an absolute base: an empty or relative HOME counts as none, and "~/b" cannot
    /// be expanded without a home. The message must name both the option and the variable that let
    /// a player choose a folder.
    /// </summary>
    [Theory]
    [InlineData(null, null, null)]
    [InlineData(null, "relative/share", "")]
    [InlineData(null, null, "relative-home")]
    [InlineData("~/b", null, null)]
    public void Without_a_home_the_folder_is_not_guessed_and_the_error_names_the_way_out(string? dataDir, string? xdg, string? home)
    {
        var env = Env(dataDir, xdg, home);
        var e = Assert.Throws<DataFolderException>(() => AppPaths.DefaultDataFolder(k => env.GetValueOrDefault(k)));
        Assert.Contains("--data-dir", e.Message);
        Assert.Contains("BREVANTO_DATA_DIR", e.Message);
    }

    [Fact]
    public void A_relative_data_dir_is_made_absolute()
    {
        // Relative paths resolve against the current directory, both from the variable and when
        // the property is set directly.
        var env = Env("saves", null, "/home/p");
        Assert.Equal(Path.GetFullPath("saves"), AppPaths.DefaultDataFolder(k => env.GetValueOrDefault(k)));
        Assert.Equal(Path.GetFullPath("x"), new AppPaths { PersistentDataPath = "x" }.PersistentDataPath);
    }

    /// <summary>
    /// An unset variable is stored as null, which the lookup returns just as it would for an absent
    /// key.
    /// </summary>
    private static Dictionary<string, string?> Env(string? dataDir, string? xdg, string? home) => new()
    {
        ["BREVANTO_DATA_DIR"] = dataDir,
        ["XDG_DATA_HOME"] = xdg,
        ["HOME"] = home,
    };
}
