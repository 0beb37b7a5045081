/*
 * Checks the replay file format by writing a sample recording and parsing it back, whole, cut
 * short or spoiled. Write and Sample make the good bytes. Split, LineOf, Retype and Lines work on
 * the text of the file, one entry a line, and Line gives a new entry a correct hash. Refusals must
 * come as ReplayFileException with a readable reason.
 */
using System.Numerics;
using System.Text;
using Engine.Input;
using Engine.Replays;

namespace Engine.Tests.Replays;

public sealed class ReplayFileTests
{
    /// <summary>
    /// The values include awkward ones: a negative seed, a setting with an empty value, and file
    /// bytes at both ends of the range.
    /// </summary>
    private static readonly ReplayHeader Header = new()
    {
        Build = "1.2.3",
        Seed = -42,
        Width = 540,
        Height = 960,
        Level = 7,
        Settings = [new("fingers.tap_time_threshold", "0.2"), new("house_ads.country", "")],
        Files = [new ReplayStartFile("Saves/data.bin", [0, 1, 2, 255])],
    };

    /// <summary>
    /// With end false the file has no closing entry, as if the run had been broken off between two
    /// lines.
    /// </summary>
    private static byte[] Write(Action<ReplayWriter> body, bool end = true)
    {
        var stream = new MemoryStream();
        using (var writer = new ReplayWriter(new WriteOnlyKeepOpen(stream), Header))
        {
            body(writer);
            // The end comes three frames after the last entry, so the sample, whose last key is on
            // frame 41, finishes at 44.
            if (end) writer.End(writer.LastFrame + 3);
            writer.Flush();
        }
        return stream.ToArray();
    }

    private static byte[] Sample(bool end = true) => Write(w =>
    {
        // Frames may repeat but not go back, and a finger must go down before it moves or lifts.
        // The fractions are hard to print, so a lossy number format would show up when they are
        // read back.
        w.Step(1, 0f);
        w.Step(2, 1f / 60f);
        w.Down(3, 0, new Vector2(270.5f, 480.123456f));
        w.Move(4, 0, new Vector2(1e-7f, 959.99994f));
        w.Key(4, GameKey.Next);
        w.Up(5, 0);
        w.Pause(9, true);
        w.Pause(12, false);
        w.Wheel(12, new Vector2(10, 20), -1.5f);
        // This marks a frame on which nothing was put in. It makes no event, so the eleven calls
        // here read back as ten.
        w.Alive(40);
        w.Key(41, GameKey.Press);
    }, end);

    [Fact]
    public void Everything_written_reads_back_exactly()
    {
        var replay = ReplayReader.Parse(Sample());
        var h = replay.Header;
        Assert.Equal(("1.2.3", -42, 540, 960, 7), (h.Build, h.Seed, h.Width, h.Height, h.Level));
        Assert.Equal(Header.Settings, h.Settings);
        Assert.Equal("Saves/data.bin", Assert.Single(h.Files).Name);
        Assert.Equal(new byte[] { 0, 1, 2, 255 }, h.Files[0].Bytes);
        // Floats are compared with no tolerance. The two Pause calls come back as two kinds of
        // event, Pause for true and Resume for false.
        Assert.Equal(
        [
            new ReplayEvent(1, ReplayEventKind.Step, Value: 0f),
            new ReplayEvent(2, ReplayEventKind.Step, Value: 1f / 60f),
            new ReplayEvent(3, ReplayEventKind.Down, 0, new Vector2(270.5f, 480.123456f)),
            new ReplayEvent(4, ReplayEventKind.Move, 0, new Vector2(1e-7f, 959.99994f)),
            new ReplayEvent(4, ReplayEventKind.Key, (int)GameKey.Next),
            new ReplayEvent(5, ReplayEventKind.Up, 0),
            new ReplayEvent(9, ReplayEventKind.Pause),
            new ReplayEvent(12, ReplayEventKind.Resume),
            new ReplayEvent(12, ReplayEventKind.Wheel, 0, new Vector2(10, 20), -1.5f),
            new ReplayEvent(41, ReplayEventKind.Key, (int)GameKey.Press),
        ], replay.Events);
        Assert.True(replay.Finished);
        Assert.Equal(44, replay.LastFrame);
    }

    [Fact]
    public void A_recording_cut_short_between_lines_plays_up_to_its_last_line()
    {
        var replay = ReplayReader.Parse(Sample(end: false));
        Assert.False(replay.Finished);
        // With no end entry the last frame is that of the last complete line, the key on 41.
        Assert.Equal(41, replay.LastFrame);
        Assert.Equal(10, replay.Events.Count);
    }

    /// <summary>
    /// Each entry holds a label, a way to spoil the sample and a part of the expected message.
    /// Retype hashes its new line correctly, so those entries are refused for what they say. The
    /// flipped byte is left with its old hash, and cutting four bytes removes the line break and
    /// part of the last hash.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Refused => new()
    {
        { "empty", _ => [], "empty" },
        { "not a replay", _ => "hello\n"u8.ToArray(), "not a replay file" },
        { "newer version", b => Retype(b, 0, "brevanto-replay 2"), "format 2, made by a newer build" },
        { "older version", b => Retype(b, 0, "brevanto-replay 0"), "format 0" },
        { "a flipped byte", b => { var c = (byte[])b.Clone(); c[Array.IndexOf(c, (byte)'\n', 40) + 3] ^= 0x04; return c; }, "damaged at line" },
        { "cut inside a line", b => b[..^4], "truncated: it ends in the middle of line" },
        { "cut inside the header", b => Lines(b, 5), "ends before its header is complete" },
        { "a finger moved before it went down", b => Retype(b, LineOf(b, " d 0 "), "3 m 0 1 2"), "a finger moved that is not down" },
        { "frames going back", b => Retype(b, LineOf(b, " k next"), "2 k next"), "frames out of order" },
        { "an unknown key", b => Retype(b, LineOf(b, " k next"), "4 k jump"), "an unknown key 'jump'" },
        { "a file outside the data folder", b => Retype(b, LineOf(b, "file "), "file ../x AAAA"), "a file with a bad name" },
        { "a finger number too large", b => Retype(b, LineOf(b, " d 0 "), "3 d 9999 1 2"), "finger number out of range" },
        { "lines after the end", b => [.. b, .. Line("50 k press")], "lines after the end" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_bad_file_is_refused_with_a_clear_reason(string what, Func<byte[], byte[]> spoil, string reason)
    {
        var e = Assert.Throws<ReplayFileException>(() => ReplayReader.Parse(spoil(Sample())));
        // The label goes into the failure message with the text received, so a failing row can be
        // told at once.
        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Fact]
    public void Any_cut_or_flipped_byte_is_refused_or_read_but_never_crashes()
    {
        var good = Sample();
        // Each length short of the full file is tried, and each byte is flipped in turn. The flip
        // by 0x20 changes the case of letters and turns a line break into '*', so lines also run
        // together.
        for (int i = 0; i < good.Length; i++)
        {
            Check(good[..i]);
            var flipped = (byte[])good.Clone();
            flipped[i] ^= 0x20;
            Check(flipped);
        }

        static void Check(byte[] bytes)
        {
            // A parse that succeeds is accepted, and so is a refusal. An exception of another type
            // escapes and fails the test.
            try { ReplayReader.Parse(bytes); }
            catch (ReplayFileException) { }
        }
    }

    [Fact]
    public void Files_that_are_not_plain_files_or_too_large_are_refused_unread()
    {
        var folder = Directory.CreateTempSubdirectory("brevanto-replay-").FullName;
        try
        {
            // A folder and a missing path must both be reported as ReplayFileException, not as the
            // file system's own exceptions.
            Assert.Contains("cannot be read", Assert.Throws<ReplayFileException>(() => ReplayReader.ReadFile(folder)).Message);
            Assert.Contains("cannot be read", Assert.Throws<ReplayFileException>(() => ReplayReader.ReadFile(Path.Combine(folder, "none"))).Message);
            var big = Path.Combine(folder, "big.replay");
            // SetLength makes the file one byte over the limit without the test having to write
            // that much.
            using (var f = File.Create(big)) f.SetLength(ReplayFormat.MaxFileBytes + 1);
            Assert.Contains("more than", Assert.Throws<ReplayFileException>(() => ReplayReader.ReadFile(big)).Message);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    private static byte[] Line(string payload)
    {
        var bytes = Encoding.UTF8.GetBytes(payload);
        // An entry is its payload, a space, '*' and the payload's hash as eight hex digits. The
        // hash covers the payload alone.
        return Encoding.UTF8.GetBytes($"{payload} *{ReplayFormat.Hash(bytes):x8}\n");
    }

    /// <summary>
    /// The final line break is trimmed first, or the split would end with an empty line.
    /// </summary>
    private static string[] Split(byte[] b) => Encoding.UTF8.GetString(b).TrimEnd('\n').Split('\n');

    /// <summary>
    /// Gives the first line that contains the part, counted from 0, or -1 if there is none, which
    /// Retype can't take as an index.
    /// </summary>
    private static int LineOf(byte[] b, string part) => Array.FindIndex(Split(b), l => l.Contains(part, StringComparison.Ordinal));

    // the file with one line replaced by a well-hashed new one
    private static byte[] Retype(byte[] b, int index, string payload)
    {
        // The other lines keep their own hashes, which still hold because a hash covers one line
        // and not its neighbours.
        var lines = Split(b);
        lines[index] = Encoding.UTF8.GetString(Line(payload)).TrimEnd('\n');
        return Encoding.UTF8.GetBytes(string.Join('\n', lines) + "\n");
    }

    /// <summary>
    /// Cuts after whole lines, so each line left is intact and the file is merely too short.
    /// </summary>
    private static byte[] Lines(byte[] b, int count) => Encoding.UTF8.GetBytes(string.Join('\n', Split(b)[..count]) + "\n");
}
