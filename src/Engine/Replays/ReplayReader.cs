/*
 * Turns the bytes of a recording into a Replay whose events ReplayPlayer can walk in frame order,
 * or throws a ReplayFileException. Parse cuts the bytes into lines and settles from the first one
 * whether the file is a replay of the format played here. A Parser then reads the rest in one
 * forward sweep, header lines up to "start" and event lines after it. Every line passes through
 * StripHash before its words are used, and Split peels those words off one at a time. The parser's
 * line counter is both its cursor and the number shown in its error messages.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine.Replays;

/// <summary>Why a replay file cannot be played; the message is written for the player.</summary>
public sealed class ReplayFileException(string message) : Exception(message);

/// <summary>
/// Reads a replay file back and checks all of it: the format version, every line's hash, the
/// header, the order of frames and that pointers go down before they move or lift. Anything wrong
/// is a <see cref="ReplayFileException"/> naming the line; nothing else escapes.
/// </summary>
public static class ReplayReader
{
    /// <summary>Reads the file at a path (a plain file no larger than the limit).</summary>
    public static Replay ReadFile(string path)
    {
        var read = OutsideFile.Read(path, ReplayFormat.MaxFileBytes);
        if (!read.Ok) throw new ReplayFileException($"{path} cannot be read: {read.Reason}.");
        return Parse(read.Bytes);
    }

    /// <summary>
    /// Works on bytes already in memory, so the size limit applied by ReadFile is not checked here.
    /// </summary>
    public static Replay Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty) throw new ReplayFileException("the file is empty.");
        var lines = new List<string>();
        int start = 0;
        for (int i = 0; i < bytes.Length; i++)
        {
            // Cutting at the newline byte before decoding is sound because UTF-8 never uses that
            // byte inside a longer character.
            if (bytes[i] != (byte)'\n') continue;
            lines.Add(Decode(bytes[start..i], lines.Count + 1));
            start = i + 1;
        }
        // Each complete line ends in a newline, so bytes left after the last one are a line whose
        // writing stopped midway. It is still added, so that lines[0] exists even when the input
        // holds no newline at all.
        bool cutLine = start < bytes.Length;
        if (cutLine) lines.Add(Decode(bytes[start..], lines.Count + 1));

        // the version first: a newer file is refused as such, whatever else it holds
        var first = StripHash(lines[0], out bool firstHashOk);
        var magic = first.Split(' ');
        if (magic.Length != 2 || magic[0] != ReplayFormat.Magic)
            throw new ReplayFileException("this is not a replay file.");
        // NumberStyles.None takes digits only, so a sign or a space makes the version unreadable.
        if (!int.TryParse(magic[1], NumberStyles.None, CultureInfo.InvariantCulture, out int version))
            throw new ReplayFileException("the file's format version cannot be read.");
        if (version > ReplayFormat.Version)
            throw new ReplayFileException($"the file is in format {version}, made by a newer build; this build plays format {ReplayFormat.Version}.");
        if (version != ReplayFormat.Version)
            throw new ReplayFileException($"the file is in format {version}, which this build does not play (it plays format {ReplayFormat.Version}).");
        // The first line's hash is judged only now, so a foreign file or another format version is
        // reported as that and not as damage.
        if (!firstHashOk) throw Damaged(1);
        if (cutLine) throw new ReplayFileException($"the file is truncated: it ends in the middle of line {lines.Count}.");

        return new Parser(lines).Run();
    }

    /// <summary>
    /// Strict decoding matters to the hash: StripHash encodes the text again, which gives the same
    /// bytes only if no invalid sequence was replaced. The number is 1-based and serves the error
    /// message.
    /// </summary>
    private static string Decode(ReadOnlySpan<byte> line, int number)
    {
        try { return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(line); }
        catch (DecoderFallbackException) { throw Damaged(number); }
    }

    private static ReplayFileException Damaged(int line) => new($"the file is damaged at line {line}.");

    /// <summary>
    /// Splits off the 10 closing characters: a space, '*' and 8 hex digits. A line without that
    /// ending comes back whole with ok false; one with a wrong hash still loses its ending, so
    /// Parse can read the version before judging the hash.
    /// </summary>
    private static string StripHash(string line, out bool ok)
    {
        ok = false;
        if (line.Length < 10 || line[^10] != ' ' || line[^9] != '*') return line;
        var payload = line[..^10];
        // The hex parse would also take capitals, so the last test holds the digits to lower case
        // and leaves one valid spelling for each hash.
        ok = uint.TryParse(line.AsSpan(line.Length - 8), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint hash)
            && hash == ReplayFormat.Hash(Encoding.UTF8.GetBytes(payload))
            && line[^8..].All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
        return payload;
    }

    /// <summary>
    /// Holds the state of one read, so each Parse makes a new one and calls Run once.
    /// </summary>
    private sealed class Parser(List<string> lines)
    {
        /// <summary>
        /// 1-based number of the line being read; Payload subtracts 1 to index the list.
        /// </summary>
        private int _number;

        public Replay Run()
        {
            string build = "";
            // Null means the line has not been seen: seed and window are required after the loop,
            // while level may stay null. A repeated build, seed, level or window line overwrites
            // the earlier one.
            int? seed = null, level = null;
            (int w, int h)? window = null;
            var settings = new List<KeyValuePair<string, string>>();
            var files = new List<ReplayStartFile>();
            bool started = false;
            _number = 1;
            while (!started)
            {
                if (++_number > lines.Count) throw new ReplayFileException("the file is truncated: it ends before its header is complete.");
                var text = Payload();
                var (word, rest) = Split(text);
                switch (word)
                {
                    case "build": build = rest; break;
                    case "seed": seed = Int(rest); break;
                    case "level": level = Int(rest); if (level < 1) throw Bad("a level number below 1"); break;
                    case "window":
                        var (ws, hs) = Split(rest);
                        int w = Int(ws), h = Int(hs);
                        if (w < 1 || h < 1 || w > ReplayFormat.MaxWindowSide || h > ReplayFormat.MaxWindowSide) throw Bad("a window size out of range");
                        window = (w, h);
                        break;
                    case "setting":
                        // Only the first space separates, so a value may itself contain spaces or
                        // be empty. Repeated names are all kept, in file order.
                        var (key, value) = Split(rest);
                        if (!ReplayFormat.IsSettingName(key)) throw Bad("a setting with a bad name");
                        if (settings.Count >= ReplayFormat.MaxSettings) throw Bad("too many settings");
                        settings.Add(new(key, value));
                        break;
                    case "file":
                        var (name, data) = Split(rest);
                        if (!ReplayFormat.IsFileName(name)) throw Bad("a file with a bad name");
                        if (files.Count >= ReplayFormat.MaxFiles) throw Bad("too many files");
                        byte[] content;
                        try { content = Convert.FromBase64String(data); }
                        catch (FormatException) { throw Bad("a file that cannot be decoded"); }
                        // The limit applies to the decoded bytes, not to the longer base64 text.
                        if (content.Length > ReplayFormat.MaxFileBytesEach) throw Bad("a file that is too large");
                        files.Add(new ReplayStartFile(name, content));
                        break;
                    case "start": started = true; break;
                    default: throw Bad($"an unknown header line '{word}'");
                }
            }
            if (seed is null || window is null) throw new ReplayFileException("the file's header lacks its seed or window size.");

            var events = new List<ReplayEvent>();
            // Pointers touching at this point in the file, used to check that downs, moves and
            // lifts pair up. Pointers still down when the lines run out are accepted.
            var down = new HashSet<int>();
            int lastFrame = 0;
            bool finished = false;
            // Carries on from the line after "start". Running out of lines without an "end" is no
            // error: finished stays false and the last frame is the highest one read.
            while (++_number <= lines.Count)
            {
                var text = Payload();
                // Tested after Payload, so a damaged line behind the end is reported as damage
                // first.
                if (finished) throw Bad("lines after the end");
                var (first, rest) = Split(text);
                if (first == "end")
                {
                    int end = Int(rest);
                    // The end may lie beyond the last event, since a run can close with idle
                    // frames.
                    if (end < lastFrame) throw Bad("an end before its last frame");
                    lastFrame = end;
                    finished = true;
                    continue;
                }
                int frame = Int(first);
                // Equal frames are allowed because one frame can hold several events: 5, 5, 9
                // passes, 5 then 4 does not. ReplayPlayer depends on this order, as it stops
                // scanning at the first event of a later frame.
                if (frame < 1 || frame < lastFrame) throw Bad("frames out of order");
                lastFrame = frame;
                var (kind, args) = Split(rest);
                switch (kind)
                {
                    case "d":
                    case "m":
                        // For "12 d 3 100 200", args is "3 100 200": pointer 3 at (100, 200) in
                        // frame 12.
                        var (ids, pos) = Split(args);
                        int id = PointerId(ids);
                        var p = Point(pos);
                        // Add returns false for a pointer already down, so a second "d" without a
                        // "u" between fails; an "m" needs its pointer in the set and leaves the
                        // set unchanged.
                        if (kind == "d" ? !down.Add(id) : !down.Contains(id)) throw Bad(kind == "d" ? "a finger put down twice" : "a finger moved that is not down");
                        events.Add(new ReplayEvent(frame, kind == "d" ? ReplayEventKind.Down : ReplayEventKind.Move, id, p));
                        break;
                    case "u":
                        int upId = PointerId(args);
                        if (!down.Remove(upId)) throw Bad("a finger lifted that is not down");
                        events.Add(new ReplayEvent(frame, ReplayEventKind.Up, upId));
                        break;
                    case "k":
                        if (!ReplayFormat.TryParseKey(args, out var key)) throw Bad($"an unknown key '{args}'");
                        // The key travels as a number in Id, and ReplayPlayer casts it back to
                        // GameKey.
                        events.Add(new ReplayEvent(frame, ReplayEventKind.Key, (int)key));
                        break;
                    // With anything after the letter the guard fails and the line falls through to
                    // the unknown event error; "r" and "." work the same way.
                    case "p" when args.Length == 0: events.Add(new ReplayEvent(frame, ReplayEventKind.Pause)); break;
                    case "r" when args.Length == 0: events.Add(new ReplayEvent(frame, ReplayEventKind.Resume)); break;
                    case "w":
                        var (xs, more) = Split(args);
                        var (ys, ns) = Split(more);
                        events.Add(new ReplayEvent(frame, ReplayEventKind.Wheel, 0, new Vector2(Float(xs), Float(ys)), Float(ns)));
                        break;
                    case "t":
                        float dt = Float(args);
                        // Both 0 and 1 second are accepted; NaN and infinity were already refused
                        // by Float.
                        if (dt is < 0 or > 1) throw Bad("a frame time out of range");
                        events.Add(new ReplayEvent(frame, ReplayEventKind.Step, 0, default, dt));
                        break;
                    // Marks a frame without input: it adds no event but has already advanced
                    // lastFrame, which tells how far a cut-short recording got.
                    case "." when args.Length == 0: break;
                    default: throw Bad($"an unknown event '{kind}'");
                }
            }
            return new Replay
            {
                Header = new ReplayHeader
                {
                    Build = build, Seed = seed.Value, Width = window.Value.w, Height = window.Value.h, Level = level,
                    Settings = settings, Files = files,
                },
                Events = events,
                LastFrame = lastFrame,
                Finished = finished,
            };
        }

        private string Payload()
        {
            // An empty line fails here too, being too short to carry a hash.
            var text = StripHash(lines[_number - 1], out bool ok);
            if (!ok) throw Damaged(_number);
            return text;
        }

        private ReplayFileException Bad(string what) => new($"the file is damaged at line {_number}: {what}.");

        private static (string, string) Split(string text)
        {
            // Without a space the second part is empty, so a missing number is caught when Int or
            // Float is given "".
            int space = text.IndexOf(' ');
            return space < 0 ? (text, "") : (text[..space], text[(space + 1)..]);
        }

        private int Int(string text)
            => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : throw Bad($"'{text}' is not a whole number");

        /// <summary>
        /// The invariant culture keeps '.' as the decimal point whatever the machine's language.
        /// </summary>
        private float Float(string text)
            => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f) ? f : throw Bad($"'{text}' is not a number");

        private int PointerId(string text)
        {
            int id = Int(text);
            return id is >= 0 and <= ReplayFormat.MaxPointerId ? id : throw Bad("a finger number out of range");
        }

        private Vector2 Point(string text)
        {
            var (xs, ys) = Split(text);
            var p = new Vector2(Float(xs), Float(ys));
            // The bound is a million either way on each axis; wheel positions are read without it.
            if (Math.Abs(p.X) > 1e6f || Math.Abs(p.Y) > 1e6f) throw Bad("a position far off the screen");
            return p;
        }
    }
}
