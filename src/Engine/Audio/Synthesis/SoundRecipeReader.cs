/*
 * Turns recipe YAML into a SoundRecipe that SoundSynthesizer can render, or throws a
 * SoundRecipeException at the first problem. Read takes the top-level keys, has ReadVoice build
 * each voice, then checks rules that span several keys, such as notes against bars, before it
 * collects warnings about sounds that get cut off. Lookups go through Fields, which remembers the
 * keys asked for, so RejectUnknown must come after the last lookup on a mapping. Problems that
 * still render become warnings on the returned recipe instead of exceptions.
 */
using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Engine.Audio.Synthesis;

/// <summary>
/// Reads a sound recipe from YAML. Every key is checked: an unknown key, a wrong value or a
/// missing one is reported with the file and line.
/// </summary>
public static class SoundRecipeReader
{
    public const int MaxFileBytes = 256 * 1024;

    public static SoundRecipe ReadFile(string path)
    {
        var read = OutsideFile.Read(path, MaxFileBytes);
        if (!read.Ok) throw new SoundRecipeException(path, 0, "cannot be read: " + read.Reason);
        return Read(read.Text, Path.GetFileNameWithoutExtension(path), path);
    }

    /// <summary>Reads recipe text; <paramref name="name"/> is the sound's name (the file's name).</summary>
    public static SoundRecipe Read(string yaml, string name, string source = "recipe")
    {
        YamlMappingNode root;
        try
        {
            var stream = new YamlStream();
            stream.Load(new Engine.Content.GuardedYamlParser(new StringReader(yaml)));
            // This throw passes the catch below untouched, because SoundRecipeException is not a
            // YamlException. Empty text lands here too, since it yields no mapping to read.
            if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode m)
                throw new SoundRecipeException(source, 0, "a recipe is a mapping of keys to values.");
            root = m;
        }
        catch (YamlException e)
        {
            throw new SoundRecipeException(source, (int)e.Start.Line, e.Message);
        }

        var map = new Fields(root, source);
        var declared = map.Text("name");
        // A 'name' key is optional, but when given it must match exactly, including case, so a
        // copied or renamed file cannot keep its old name.
        if (declared is not null && declared != name)
            throw map.Fault("name", $"the recipe is named '{declared}' but its file says '{name}'.");
        var kind = map.Enum("kind", SoundKind.Effect);
        bool loop = map.Bool("loop", false);
        float? length = map.OptionalFloat("length", 0.001f, 600f);
        float trim = map.Float("trim", 0f, -24f, 12f);
        // Without a 'seed' the noise is seeded from the name, so each render of a sound gives the
        // same samples while differently named sounds normally get different noise.
        uint seed = map.OptionalFloat("seed", 0, uint.MaxValue) is { } s ? (uint)s : NameSeed(name);
        float tempo = map.Float("tempo", 120f, 10f, 2000f);
        // The cast drops a fraction, so 'bars: 2.5' gives 2. Null is kept apart from a number
        // because the loop and note checks below only count bars that were written.
        int? bars = map.OptionalFloat("bars", 1, 1000) is { } b ? (int)b : null;
        int beatsPerBar = (int)map.Float("beatsPerBar", 4, 1, 32);
        var voiceNodes = map.Sequence("voices") ?? throw map.Fault(null, "a recipe needs 'voices'.");
        // Sits after the last top-level lookup; a key read below this line would be reported as
        // unknown.
        map.RejectUnknown();

        if (loop && length is null && bars is null)
            throw map.Fault("loop", "a looping sound needs a 'length' or 'bars'.");

        var voices = new List<VoiceRecipe>();
        foreach (var node in voiceNodes)
        {
            if (node is not YamlMappingNode vm) throw new SoundRecipeException(source, Line(node), "each voice is a mapping of keys to values.");
            // The recipe's loop flag goes along because a voice may say 'length: loop' only in a
            // looping sound.
            voices.Add(ReadVoice(new Fields(vm, source), loop));
        }
        if (voices.Count == 0) throw map.Fault("voices", "a recipe needs at least one voice.");

        var recipe = new SoundRecipe
        {
            Name = name, Kind = kind, Loop = loop, Length = length, Trim = trim, Seed = seed,
            Tempo = tempo, Bars = bars, BeatsPerBar = beatsPerBar, Voices = voices, Source = source,
        };

        if (bars is { } barCount)
        {
            // With 2 bars of 4 beats the limit is 8, so a note at beat 7 lasting 2 beats ends at 9
            // and is refused. The small margin in the comparison absorbs float rounding in the
            // summed beats.
            float loopBeats = barCount * beatsPerBar;
            foreach (var v in voices)
            {
                if (v.Notes is null) continue;
                // Max throws on an empty list, so a voice with no notes counts as 0 beats.
                float beats = v.Notes.Count == 0 ? 0 : v.Notes.Max(n => n.Beat + n.Beats);
                if (beats > loopBeats + 1e-3f)
                    throw new SoundRecipeException(source, v.Line, $"the notes last {beats:0.##} beats, longer than the {barCount} bars ({loopBeats} beats).");
            }
        }
        if (recipe.ResolvedLength <= 0) throw map.Fault(null, "the sound has no length: give 'length' or voices with a 'length'.");
        var warnings = DecayWarnings(recipe);
        // The warnings are worked out from the finished recipe, so they cannot be in its first
        // initializer. When there are any, the recipe is built again with the same values plus the
        // warnings; a new property has to be added to both initializers.
        return warnings.Count == 0 ? recipe : new SoundRecipe
        {
            Name = name, Kind = kind, Loop = loop, Length = length, Trim = trim, Seed = seed,
            Tempo = tempo, Bars = bars, BeatsPerBar = beatsPerBar, Voices = voices, Source = source, Warnings = warnings,
        };
    }

    /// <summary>A decaying note is cut when its length ends it above this level (−20 dB) and its release is under half the decay left.</summary>
    private const float CutLevel = 0.1f;

    /// <summary>
    /// Voices that are cut off before they ring out: a decaying note whose length ends it while
    /// it still sounds and no note follows (its short release then cuts the decay), or a one-shot's
    /// voice still sounding when the clip ends.
    /// </summary>
    private static List<SoundRecipeWarning> DecayWarnings(SoundRecipe recipe)
    {
        var warnings = new List<SoundRecipeWarning>();
        float clipLength = recipe.ResolvedLength;
        foreach (var v in recipe.Voices)
        {
            // A steady voice runs through the whole loop and has no note end that could cut it.
            if (v.Steady) continue;
            var env = v.Envelope;
            // A cutGate of -1 means no cut has been found. Zero cannot serve for that, as a gate
            // may be 0. Only the first cut is kept, so a voice gives at most one such warning.
            float lastEnd = 0, cutGate = -1;
            foreach (var (start, gate, followed) in Notes(recipe, v))
            {
                lastEnd = Math.Max(lastEnd, start + gate + env.Release);
                // a note that runs straight into the next one is meant to stop there
                float remaining = env.Attack + env.Decay - gate;
                // Passing float.MaxValue as the gate asks for the level of a note still held at
                // that moment. With attack 0.01, decay 0.5, release 0.05 and gate 0.2, 0.31 s of
                // decay remain; that exceeds 0.1, so the note counts as cut if its sustain is
                // under 0.1 and its level there is above 0.1.
                bool cut = !followed && env.Sustain < CutLevel && remaining > 2 * env.Release && env.LevelAt(gate, float.MaxValue) > CutLevel;
                if (cut && cutGate < 0) cutGate = gate;
            }
            if (cutGate >= 0)
                warnings.Add(new SoundRecipeWarning(recipe.Source, v.Line,
                    $"the decay of {Seconds(env.Decay)} s is cut by the note's length of {Seconds(cutGate)} s and ends in its {Seconds(env.Release)} s release: lengthen the note or shorten the decay."));
            // One sample of slack keeps rounding from raising a warning. Loops are left out
            // because the synthesizer wraps a tail past the end back to the start.
            if (!recipe.Loop && lastEnd > clipLength + 1f / SoundSynthesizer.SampleRate)
                warnings.Add(new SoundRecipeWarning(recipe.Source, v.Line,
                    $"the voice sounds until {Seconds(lastEnd)} s but the clip ends at {Seconds(clipLength)} s: lengthen the clip or end the voice sooner."));
        }
        return warnings;
    }

    /// <summary>When each of a voice's notes (each repeat, each note of a sequence) starts, how long it is held, and whether the next note starts as it ends.</summary>
    private static IEnumerable<(float Start, float Gate, bool Followed)> Notes(SoundRecipe recipe, VoiceRecipe v)
    {
        // The timing here repeats the sums in SoundSynthesizer.RenderVoice; change both together,
        // or the warnings will describe notes that are not the ones played.
        float spb = recipe.SecondsPerBeat;
        for (int r = 0; r < v.Repeat; r++)
        {
            float start = v.Start + r * v.Every;
            if (v.Notes is null)
            {
                yield return (start, v.Length ?? 0, false);
                continue;
            }
            for (int i = 0; i < v.Notes.Count; i++)
            {
                var n = v.Notes[i];
                // Compares written beats, not the shortened gate: a note at beat 0 lasting 1 is
                // followed by one at beat 1 even if legato ends it at 0.9. The last note of the
                // list is never followed.
                bool followed = i + 1 < v.Notes.Count && v.Notes[i + 1].Beat <= n.Beat + n.Beats + 1e-4f;
                // At 0.5 s per beat, a one-beat note at beat 2 starts 1 s after the voice and,
                // with legato 0.9, is held for 0.45 s.
                yield return (start + n.Beat * spb, n.Beats * spb * v.Legato, followed);
            }
        }
    }

    private static string Seconds(float s) => s.ToString("0.###", CultureInfo.InvariantCulture);

    private static VoiceRecipe ReadVoice(Fields f, bool recipeLoops)
    {
        var wave = f.Enum("wave", Waveform.Sine);
        // Pitch refuses zero and below, so 0 can stand for "no freq given" in the checks further
        // down.
        float freq = f.Pitch("freq") ?? 0;
        float? to = f.Pitch("to");
        float? slide = f.OptionalFloat("slide", 0.0001f, 600f);
        // Depth is in semitones, as the synthesizer divides it by 12 to get octaves; 24 allows two
        // octaves each way.
        var vibrato = f.Modulation("vibrato", maxDepth: 24);
        // The level is multiplied by one minus up to this depth, so 1 dips to silence and more
        // would turn the level negative.
        var tremolo = f.Modulation("tremolo", maxDepth: 1);
        float duty = f.Float("duty", 0.5f, 0.01f, 0.99f);
        float detune = f.Float("detune", 0, -1200, 1200);
        float start = f.Float("start", 0, 0, 600);
        bool steady = false;
        float? length = null;
        // 'length' holds either the word 'loop' or seconds, so the word is tested before the value
        // is parsed as a number. A steady voice leaves length null.
        if (f.Text("length") == "loop")
        {
            if (!recipeLoops) throw f.Fault("length", "'length: loop' needs a looping sound ('loop: true').");
            steady = true;
            f.MarkUsed("length");
        }
        else length = f.OptionalFloat("length", 0.0001f, 600f);
        float gain = f.Float("gain", 1, 0, 16);
        var envelope = f.Envelope("envelope");
        var filter = f.Filter("filter");
        float legato = f.Float("legato", 0.9f, 0.05f, 1f);
        int repeat = (int)f.Float("repeat", 1, 1, 64);
        float every = f.Float("every", 0, 0, 60);
        int line = f.Line;
        List<NoteEvent>? notes = null;
        if (f.Text("notes") is { } noteText)
        {
            // Needs wave and freq, which are therefore read first. The parser's FormatException
            // carries no file or line, so it is turned into a fault at the 'notes' value.
            try { notes = NoteParser.Parse(noteText, freq, unpitched: wave is Waveform.Noise or Waveform.Pink); }
            catch (FormatException e) { throw f.Fault("notes", e.Message); }
        }
        f.RejectUnknown();

        bool tonal = wave is not (Waveform.Noise or Waveform.Pink);
        // A voice gets its duration from exactly one source: 'notes', a 'length' in seconds, or
        // 'length: loop'. Noise waves need no 'freq'.
        if (notes is null)
        {
            if (tonal && freq <= 0) throw f.Fault(null, $"a {wave.ToString().ToLowerInvariant()} voice needs a 'freq' (Hz or a note name).");
            if (!steady && length is null) throw f.Fault(null, "a voice needs a 'length' in seconds (or 'length: loop' in a looping sound, or 'notes').");
        }
        else if (steady || length is not null) throw f.Fault("length", "a voice with 'notes' takes its length from them.");
        // The slide is rendered as a ratio of end to start pitch, which has no meaning from a
        // start of 0.
        if (to is not null && freq <= 0) throw f.Fault("to", "a slide needs a starting 'freq'.");
        // With 'every' at 0 all repeats would start at the same moment and pile up.
        if (repeat > 1 && every <= 0) throw f.Fault("repeat", "a repeated voice needs 'every' (seconds between repeats).");

        return new VoiceRecipe
        {
            Wave = wave, Frequency = freq, SlideTo = to, SlideTime = slide, Vibrato = vibrato, Tremolo = tremolo,
            Duty = duty, Detune = detune, Start = start, Length = length, Steady = steady, Gain = gain,
            Envelope = envelope, Filter = filter, Notes = notes, Legato = legato, Repeat = repeat, Every = every, Line = line,
        };
    }

    private static uint NameSeed(string name)
    {
        // The 32-bit FNV-1a scheme applied to UTF-16 characters. string.GetHashCode would not do,
        // as it differs between runs of the program.
        uint h = 2166136261;
        foreach (char c in name) { h ^= c; h *= 16777619; }
        return h;
    }

    private static int Line(YamlNode node) => (int)node.Start.Line;

    /// <summary>A mapping node whose keys are read once each; whatever is left over is unknown.</summary>
    private sealed class Fields
    {
        private readonly YamlMappingNode _node;
        private readonly string _source;
        private readonly HashSet<string> _used = new();

        public Fields(YamlMappingNode node, string source)
        {
            _node = node;
            _source = source;
        }

        public int Line => (int)_node.Start.Line;

        public void MarkUsed(string key) => _used.Add(key);

        private YamlNode? Get(string key)
        {
            // Marked even when the key is absent, which does no harm, as RejectUnknown only walks
            // keys that are present.
            _used.Add(key);
            return _node.Children.TryGetValue(new YamlScalarNode(key), out var v) ? v : null;
        }

        /// <summary>
        /// Falls back to the line of the mapping itself when no key is given or the key is missing.
        /// </summary>
        private int LineOf(string? key) =>
            key is not null && _node.Children.TryGetValue(new YamlScalarNode(key), out var v) ? (int)v.Start.Line : Line;

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write 'throw' inside ?? and
        /// switch expressions.
        /// </summary>
        public SoundRecipeException Fault(string? key, string problem) =>
            new(_source, LineOf(key), key is null ? problem : $"'{key}': {problem}");

        public void RejectUnknown()
        {
            foreach (var (k, v) in _node.Children)
            {
                var key = (k as YamlScalarNode)?.Value ?? "?";
                if (!_used.Contains(key)) throw new SoundRecipeException(_source, (int)k.Start.Line, $"unknown key '{key}'.");
            }
        }

        public string? Text(string key)
        {
            var node = Get(key);
            if (node is null) return null;
            if (node is not YamlScalarNode s) throw Fault(key, "expected a single value.");
            return s.Value;
        }

        public float? OptionalFloat(string key, float min, float max)
        {
            var text = Text(key);
            if (text is null) return null;
            // TryParse accepts 'NaN', and NaN would slip through the range test below because its
            // comparisons are false, so finiteness is checked here.
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                throw Fault(key, $"'{text}' is not a number.");
            if (v < min || v > max) throw Fault(key, $"{v.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}.");
            return v;
        }

        public float Float(string key, float fallback, float min, float max) => OptionalFloat(key, min, max) ?? fallback;

        public bool Bool(string key, bool fallback)
        {
            var text = Text(key);
            if (text is null) return fallback;
            return text switch
            {
                "true" or "yes" => true,
                "false" or "no" => false,
                _ => throw Fault(key, $"'{text}' is not true or false."),
            };
        }

        public T Enum<T>(string key, T fallback) where T : struct, System.Enum
        {
            var text = Text(key);
            if (text is null) return fallback;
            // Enum.TryParse also accepts numbers, so '1' would pass as a member; the digit test
            // refuses it. Indexing the text is fine here because an empty one has already failed
            // to parse.
            if (System.Enum.TryParse<T>(text, ignoreCase: true, out var v) && System.Enum.IsDefined(v) && !char.IsDigit(text[0])) return v;
            throw Fault(key, $"'{text}' is not one of {string.Join(", ", System.Enum.GetNames<T>().Select(n => n.ToLowerInvariant()))}.");
        }

        /// <summary>A frequency in Hz or a note name.</summary>
        public float? Pitch(string key)
        {
            var text = Text(key);
            if (text is null) return null;
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var hz))
            {
                // Written as a negated range so that NaN, which fails both comparisons, is refused
                // as well.
                if (!(hz > 0 && hz <= 20000)) throw Fault(key, $"{text} Hz is outside 0..20000.");
                return hz;
            }
            if (NoteParser.TryNoteFrequency(text, out var f)) return f;
            throw Fault(key, $"'{text}' is neither a frequency in Hz nor a note name.");
        }

        public YamlSequenceNode? Sequence(string key)
        {
            var node = Get(key);
            if (node is null) return null;
            return node as YamlSequenceNode ?? throw Fault(key, "expected a list.");
        }

        private Fields? Sub(string key)
        {
            var node = Get(key);
            if (node is null) return null;
            // The nested mapping gets its own set of used keys, so each caller has to run
            // RejectUnknown on it separately.
            return node is YamlMappingNode m ? new Fields(m, _source) : throw Fault(key, "expected a mapping of keys to values.");
        }

        public Modulation? Modulation(string key, float maxDepth)
        {
            var sub = Sub(key);
            if (sub is null) return null;
            float rate = sub.OptionalFloat("rate", 0.01f, 2000f) ?? throw sub.Fault(null, $"'{key}' needs a 'rate' in Hz.");
            float depth = sub.OptionalFloat("depth", 0f, maxDepth) ?? throw sub.Fault(null, $"'{key}' needs a 'depth'.");
            sub.RejectUnknown();
            return new Modulation(rate, depth);
        }

        public Envelope Envelope(string key)
        {
            var sub = Sub(key);
            if (sub is null) return Synthesis.Envelope.Default;
            // Missing keys fall back one by one: an envelope with only 'decay' keeps the default
            // attack, sustain and release.
            var d = Synthesis.Envelope.Default;
            var env = new Envelope(
                sub.Float("attack", d.Attack, 0, 60),
                sub.Float("decay", d.Decay, 0, 60),
                sub.Float("sustain", d.Sustain, 0, 1),
                sub.Float("release", d.Release, 0, 60));
            sub.RejectUnknown();
            return env;
        }

        public FilterSpec? Filter(string key)
        {
            var sub = Sub(key);
            if (sub is null) return null;
            var type = sub.Enum("type", FilterType.Lowpass);
            float cutoff = sub.OptionalFloat("cutoff", 10, 20000) ?? throw sub.Fault(null, "a filter needs a 'cutoff' in Hz.");
            // Left null when absent, and the synthesizer then holds the cutoff steady instead of
            // sweeping it.
            float? end = sub.OptionalFloat("to", 10, 20000);
            float q = sub.Float("q", 0.707f, 0.1f, 30f);
            sub.RejectUnknown();
            return new FilterSpec(type, cutoff, end, q);
        }
    }
}
