/*
 * Feeds small replay files to the replay command and checks the exit code, the output and the
 * error text. Each test hands bytes to Replay, which writes them to one file in the instance's own
 * folder, parses a full command line and runs the command with two captured writers. Recording
 * builds the good file. The bad ones are that file with another version number, a cut tail or one
 * flipped bit, besides bytes that never were a replay.
 */
using System.Text;
using Brevanto;
using Brevanto.App.CommandLine;
using Brevanto.App.Commands;
using Engine.Replays;

namespace App.Tests.Replays;

/// <summary>--replay FILE --headless from the command line: a good file plays to its end, a bad one is refused with exit code 1.</summary>
public sealed class ReplayCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brevanto-replay-cmd-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private (int code, string output, string error) Replay(byte[] file, params string[] more)
    {
        var path = Path.Combine(_folder, "run.replay");
        File.WriteAllBytes(path, file);
        var output = new StringWriter();
        var error = new StringWriter();
        var options = CommandLineParser.Parse(["--replay", path, "--headless", .. more]);
        return (ReplayCommand.Run(options, output, error), output.ToString(), error.ToString());
    }

    // a short run: the home screen opens, then the app quits at frame 420, past the loading bar
    private static byte[] Recording(int version = ReplayFormat.Version)
    {
        // ReplayWriter supplies only the header here; the closing line is put together by hand
        // below, so no game has to run to make a recording.
        var stream = new MemoryStream();
        var writer = new ReplayWriter(stream, new ReplayHeader { Build = GameWorld.AppVersion, Seed = 3, Width = 540, Height = 960 });
        writer.Flush();
        var header = stream.ToArray();
        var body = new MemoryStream();
        body.Write(header);
        var line = Encoding.UTF8.GetBytes("end 420");
        // The line ends with the hash of the text before " *", as eight lower-case hex digits. The
        // hash covers that text alone, so the version change below leaves it valid.
        body.Write(Encoding.UTF8.GetBytes($"end 420 *{ReplayFormat.Hash(line):x8}\n"));
        var bytes = body.ToArray();
        if (version == ReplayFormat.Version) return bytes;
        var text = Encoding.UTF8.GetString(bytes);
        return Encoding.UTF8.GetBytes(text.Replace($"{ReplayFormat.Magic} {ReplayFormat.Version}", $"{ReplayFormat.Magic} {version}"));
    }

    [Fact]
    public void A_good_file_plays_to_its_last_frame_in_a_folder_of_its_own()
    {
        var data = Path.Combine(_folder, "data");
        var (code, output, error) = Replay(Recording(), "--data-dir", data);
        Assert.True(code == 0, error);
        Assert.Contains("420 frames", output);
        // the run quit as the recorded one did, so it saved
        Assert.True(File.Exists(Path.Combine(data, SaveSystemGame.FolderName, SaveSystemGame.FileName)));
    }

    /// <summary>
    /// The first value only names the case in a failure message. Cutting three bytes takes the
    /// newline and the last two of the eight hash digits.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "newer", Recording(version: ReplayFormat.Version + 1), "made by a newer build" },
        { "truncated", Recording()[..^3], "truncated" },
        { "damaged", Damage(Recording()), "damaged at line" },
        { "not a replay", "PNG..."u8.ToArray(), "not a replay file" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_a_clear_message_and_exit_code_1(string what, byte[] file, string reason)
    {
        var (code, _, error) = Replay(file);
        Assert.Equal(1, code);
        Assert.Contains("cannot replay", error);
        Assert.True(error.Contains(reason, StringComparison.Ordinal), $"{what}: {error}");
    }

    private static byte[] Damage(byte[] file)
    {
        var copy = (byte[])file.Clone();
        // IndexOf finds the end of the first line, so +2 is the second character of the next: 'u'
        // (0x75) becomes 't' (0x74), and the file keeps its length and line breaks.
        copy[Array.IndexOf(copy, (byte)'\n') + 2] ^= 0x01; // inside "build ..."
        return copy;
    }
}
