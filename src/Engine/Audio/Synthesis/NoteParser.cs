using System.Globalization;

namespace Engine.Audio.Synthesis;

/// <summary>
/// Reads note sequences such as <c>"C5:1 E5:0.5@0.7 r:0.5 | C4+E4+G4:4 x:1"</c>: a pitch (a note
/// name, a chord joined by '+', 'x' for the voice's own pitch, 'r' for a rest), then ':' and a
/// length in beats (default 1), then '@' and a gain (default 1). Bar lines '|' are only for the reader.
/// </summary>
public static class NoteParser
{
    /// <param name="ownFrequency">The pitch of 'x' notes.</param>
    /// <param name="unpitched">True for noise voices, whose 'x' notes need no pitch.</param>
    public static List<NoteEvent> Parse(string text, float ownFrequency, bool unpitched = false)
    {
        var notes = new List<NoteEvent>();
        float beat = 0;
        foreach (var token in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            var (pitch, beats, gain) = SplitToken(token);
            if (pitch is "r" or "R")
            {
                beat += beats;
                continue;
            }
            var freqs = new List<float>();
            foreach (var part in pitch.Split('+'))
            {
                if (part is "x" or "X")
                {
                    if (ownFrequency <= 0 && !unpitched) throw new FormatException($"'{token}' plays the voice's own pitch, but the voice has no 'freq'.");
                    freqs.Add(ownFrequency);
                }
                else freqs.Add(NoteFrequency(part));
            }
            notes.Add(new NoteEvent(beat, beats, freqs.ToArray(), gain));
            beat += beats;
        }
        return notes;
    }

    private static (string pitch, float beats, float gain) SplitToken(string token)
    {
        string rest = token;
        float gain = 1;
        int at = rest.IndexOf('@');
        if (at >= 0)
        {
            gain = Number(rest[(at + 1)..], token, "gain");
            if (gain < 0) throw new FormatException($"'{token}': the gain must not be negative.");
            rest = rest[..at];
        }
        float beats = 1;
        int colon = rest.IndexOf(':');
        if (colon >= 0)
        {
            beats = Number(rest[(colon + 1)..], token, "length");
            if (beats <= 0) throw new FormatException($"'{token}': the length in beats must be positive.");
            rest = rest[..colon];
        }
        if (rest.Length == 0) throw new FormatException($"'{token}' has no pitch.");
        return (rest, beats, gain);
    }

    private static float Number(string text, string token, string what) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new FormatException($"'{token}': '{text}' is not a {what}.");

    /// <summary>Frequency of a note name such as "A4" (440 Hz), "C#5", "Eb3".</summary>
    public static float NoteFrequency(string name)
    {
        if (!TryNoteFrequency(name, out var f)) throw new FormatException($"'{name}' is not a note name (like C4, F#5 or Bb3).");
        return f;
    }

    public static bool TryNoteFrequency(string name, out float frequency)
    {
        frequency = 0;
        if (name.Length < 2) return false;
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        if (semitone < 0) return false;
        int i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(name.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave) || octave < -1 || octave > 9)
            return false;
        int midi = 12 * (octave + 1) + semitone;
        frequency = 440f * MathF.Pow(2f, (midi - 69) / 12f);
        return true;
    }
}
