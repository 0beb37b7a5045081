/*
 * Checks that the user's home folder is shortened to a tilde in text, first through
 * HomeFolderText.Shorten on fixed strings and then through a Logger with a sink. The shortening
 * applies to what the sink receives, while the stored entry keeps the full path.
 */
namespace Engine.Tests.Diagnostics;

public class HomeFolderTextTests
{
    /// <summary>
    /// The home path counts only as a whole leading path: a longer folder name that merely begins
    /// with it stays, and so does the same text deeper inside another path. A trailing slash on the
    /// home is tolerated, and a home of "/" changes nothing.
    /// </summary>
    [Theory]
    [InlineData("data folder /home/ann/.local/share/Brevanto, seed 4.", "/home/ann", "data folder ~/.local/share/Brevanto, seed 4.")]
    [InlineData("from /home/ann/a and /home/ann/b", "/home/ann/", "from ~/a and ~/b")]
    [InlineData("cwd is /home/ann", "/home/ann", "cwd is ~")]
    [InlineData("(in /home/ann)", "/home/ann", "(in ~)")]
    [InlineData("/home/anna/save is someone else's", "/home/ann", "/home/anna/save is someone else's")]
    [InlineData("/srv/home/ann/x stays", "/home/ann", "/srv/home/ann/x stays")]
    [InlineData("file=/home/ann/x", "/home/ann", "file=~/x")]
    [InlineData("/tmp/data stays", "/home/ann", "/tmp/data stays")]
    [InlineData("a root home shortens nothing: /etc", "/", "a root home shortens nothing: /etc")]
    [InlineData(@"C:\Users\Ann\AppData\Roaming\Brevanto\log.txt", @"C:\Users\Ann", @"~\AppData\Roaming\Brevanto\log.txt")]
    public void Paths_under_the_home_folder_are_written_with_a_tilde(string text, string home, string expected)
        => Assert.Equal(expected, HomeFolderText.Shorten(text, home));

    [Fact]
    public void The_log_writes_the_tilde_out_but_keeps_the_message_as_given()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile).TrimEnd('/');
        // An empty home, or "/" trimmed to nothing, would leave no path to shorten, so the test
        // stops here with a clear message.
        Assert.True(home.Length > 1, "this account has no home folder");
        using var log = new Logger(false);
        var sink = new StringWriter();
        log.AddSink(sink);
        var message = $"Save file not found at {Path.Combine(home, "data", "dataplayer.fun")}";
        log.Info(message);
        Assert.Equal($"[info] Save file not found at {Path.Combine("~", "data", "dataplayer.fun")}", sink.ToString().TrimEnd());
        Assert.Equal(message, log.Entries.Single().Message);
    }
}
