/*
 * Tests the way from a YAML recipe to a rendered clip: pitch, length, looping, note timing, seeds,
 * and the errors for recipes that cannot be read or made. Most tests pass a recipe through
 * SoundRecipeReader and SoundSynthesizer and then measure the samples with the SignalProbe
 * helpers. The later ones load whole folders into a SoundBank and reach it through a world's
 * SoundLibrary. There a bad recipe must be reported without losing the good ones.
 */
using Engine.Audio;
using Engine.Audio.Synthesis;
using static Engine.Tests.Audio.SignalProbe;

namespace Engine.Tests.Audio;

public class SynthesisTests
{
    /// <summary>
    /// No mix is passed, so clips come out at the levels of SoundMix.Default, which the loudness
    /// checks here expect.
    /// </summary>
    private static AudioClip Render(string yaml, string name = "test") => SoundSynthesizer.Render(SoundRecipeReader.Read(yaml, name));

    [Fact]
    public void Tone_has_its_length_pitch_and_peak()
    {
        var clip = Render("""
            voices:
              - wave: sine
                freq: A4
                length: 0.5
                envelope: { release: 0 }
            """);

        // With the release set to 0 nothing is added after the note, so 0.5 s is exactly 22050
        // samples.
        Assert.Equal(22050, clip.Samples);
        Assert.Equal(0.5f, clip.Length, precision: 3);
        Assert.Equal(SoundMix.Default.Effect, Loudness.Integrated(clip.Data, clip.Frequency, loop: false), precision: 1);
        // The other candidates lie an octave below and above, so a pitch read or rendered in the
        // wrong octave would show.
        Assert.Equal(440, Strongest(clip.Data, 220, 440, 880));
        int crossings = 0;
        for (int i = 1; i < clip.Samples; i++) if (clip.Data[i - 1] < 0 != clip.Data[i] < 0) crossings++;
        Assert.InRange(crossings, 435, 445);  // 440 Hz for half a second
    }

    [Fact]
    public void Steady_loop_is_joined_even_when_its_cycles_do_not_fit()
    {
        // 100.5 Hz over 0.5 s ends a quarter cycle short: cut plainly it would jump by the full amplitude
        var clip = Render("""
            loop: true
            length: 0.5
            voices:
              - wave: sine
                freq: 100.5
                length: loop
            """);

        Assert.True(clip.LoopsSeamlessly);
        // MaxStep looks only inside the clip and never at the join, so a jump there cannot raise
        // the limit it is held to.
        Assert.True(Math.Abs(clip.Data[^1] - clip.Data[0]) <= 1.5f * MaxStep(clip.Data));
    }

    [Fact]
    public void Music_notes_ring_over_the_loop_point_into_its_start()
    {
        // the last note's release spills past the end and is heard at the start of the next pass
        var clip = Render("""
            kind: music
            loop: true
            tempo: 120
            bars: 1
            voices:
              - wave: sine
                legato: 1
                envelope: { attack: 0.01, decay: 0, sustain: 1, release: 0.2 }
                notes: "r:3 A4:1"
            """);

        // At 120 beats a minute a beat is 0.5 s and a bar of four is 2 s. The release adds nothing
        // to the clip's length, because it wraps round instead.
        Assert.Equal(2.0f, clip.Length, precision: 3);
        Assert.Equal(SoundMix.Default.Music, Loudness.Integrated(clip.Data, clip.Frequency, loop: true), precision: 1);
        // A4 sounds from 1.5 s to 2 s and its 0.2 s release lands on the first 0.2 s of the loop.
        // The second stretch lies in the rest, and both are 0.1 s long, so their energies can be
        // compared directly.
        Assert.True(EnergyAt(Seconds(clip.Data, 0.0, 0.1), 440) > 100 * EnergyAt(Seconds(clip.Data, 0.6, 0.7), 440));
    }

    [Fact]
    public void Noise_depends_only_on_the_seed()
    {
        // The string is not interpolated: {0} is plain text that Replace swaps for the seed.
        const string recipe = """
            seed: {0}
            voices:
              - wave: noise
                length: 0.1
            """;
        var a = Render(recipe.Replace("{0}", "7"));
        var b = Render(recipe.Replace("{0}", "7"));
        var c = Render(recipe.Replace("{0}", "8"));

        // Compared sample by sample with no tolerance: the same seed must give exactly the same
        // noise.
        Assert.True(a.Data.SequenceEqual(b.Data));
        Assert.False(a.Data.SequenceEqual(c.Data));
    }

    [Fact]
    public void Repeats_chords_rests_and_gains_are_placed_in_time()
    {
        // At tempo 60 a beat is one second, so the note lengths read as seconds: the chord from 0
        // to 0.25, the rest to 0.5, then A4 to 0.75 at a gain of 0.25.
        var clip = Render("""
            tempo: 60
            voices:
              - wave: sine
                legato: 1
                envelope: { release: 0.01 }
                notes: "C5+G5:0.25 r:0.25 A4:0.25@0.25"
            """);

        // Each stretch keeps about 0.02 s away from the note borders, so that attacks and the 0.01
        // s release do not blur the measurement.
        var chord = Seconds(clip.Data, 0.02, 0.23);
        // C5 and G5 must both be present with energies within 20 % of each other, so neither note
        // of the chord is lost or favoured.
        Assert.True(EnergyAt(chord, 523.25) > 0 && Math.Abs(EnergyAt(chord, 523.25) / EnergyAt(chord, 783.99) - 1) < 0.2);
        Assert.True(Db(MaxAbs(Seconds(clip.Data, 0.27, 0.49))) < -60, "the rest is silent");
        var quiet = Seconds(clip.Data, 0.52, 0.73);
        Assert.Equal(440, Strongest(quiet, 440, 523.25, 783.99));
        // The expected ratio is 0.25 / 1.414, about 0.177. Both parts are scaled alike when the
        // clip is levelled, so the ratio does not depend on the mix.
        Assert.InRange(MaxAbs(quiet) / MaxAbs(chord), 0.15, 0.2);  // gain 0.25 against two tones at 1/sqrt(2) each, peaking near sqrt(2)
    }

    private static float MaxAbs(ReadOnlySpan<float> s)
    {
        float m = 0;
        foreach (var x in s) m = Math.Max(m, Math.Abs(x));
        return m;
    }

    /// <summary>
    /// Lines count from 1. A bad value is reported at its own line and a missing voice key at the
    /// line where the voice starts. In the bars row, 3 + 2 beats exceed the four of one bar. The
    /// last row has an empty text, which any message contains, so it checks only the line.
    /// </summary>
    public static TheoryData<string, int, string> Faults() => new()
    {
        { "voices:\n  - wave: sine\n    freq: 440\n    length: 0.1\n    colour: red\n", 5, "unknown key 'colour'" },
        { "voices:\n  - wave: sawtooth\n    freq: 440\n    length: 0.1\n", 2, "'wave': 'sawtooth' is not one of" },
        { "voices:\n  - wave: sine\n    length: 0.1\n", 2, "needs a 'freq'" },
        { "voices:\n  - wave: sine\n    freq: 440\n", 2, "needs a 'length'" },
        { "voices:\n  - wave: sine\n    freq: H4\n    length: 1\n", 3, "neither a frequency in Hz nor a note name" },
        { "voices:\n  - wave: sine\n    freq: 440\n    length: loop\n", 4, "needs a looping sound" },
        { "loop: true\nvoices:\n  - wave: sine\n    freq: 440\n    length: loop\n", 1, "needs a 'length' or 'bars'" },
        { "bars: 1\nvoices:\n  - wave: sine\n    notes: \"C4:3 D4:2\"\n", 3, "longer than the 1 bars" },
        { "voices:\n  - wave: sine\n    notes: \"C4:1 Q9:1\"\n", 3, "'Q9' is not a note name" },
        { "voices:\n  - wave: sine\n    notes: \"x:1\"\n", 3, "has no 'freq'" },
        { "voices:\n  - wave: sine\n    freq: 440\n    length: 0.1\n    envelope: { sustain: 2 }\n", 5, "'sustain': 2 is outside 0..1" },
        { "length: 0.1\nvoices: []\n", 2, "at least one voice" },
        { "name: Other\nvoices:\n  - wave: noise\n    length: 0.1\n", 1, "named 'Other' but its file says 'test'" },
        { "voices:\n  - wave: sine\n    freq: [1, 2]\n", 3, "expected a single value" },
        { "voices: {\n", 2, "" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Faulty_recipe_names_the_line_and_the_problem(string yaml, int line, string problem)
    {
        var e = Assert.Throws<SoundRecipeException>(() => SoundRecipeReader.Read(yaml, "test", "test.yaml"));
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Message);
        // The message itself must open with the file and line, so a log entry shows where to look
        // without further fields.
        Assert.StartsWith($"test.yaml:{line}: ", e.Message);
    }

    [Fact]
    public void Recipe_that_renders_silence_is_refused()
    {
        // A gain of 0 is a valid value to the reader, so the recipe reads without error and is
        // refused only when rendered.
        var recipe = SoundRecipeReader.Read("voices:\n  - wave: sine\n    freq: 440\n    length: 0.1\n    gain: 0\n", "hush", "hush.yaml");
        var e = Assert.Throws<SoundRecipeException>(() => SoundSynthesizer.Render(recipe));
        Assert.Contains("silence", e.Message);
    }

    [Fact]
    public void Bank_keeps_good_recipes_and_lists_bad_ones()
    {
        var dir = Directory.CreateTempSubdirectory("brevanto-sounds-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "Beep.yaml"), "voices:\n  - wave: square\n    freq: 880\n    length: 0.05\n");
            File.WriteAllText(Path.Combine(dir, "Broken.yaml"), "voices:\n  - wave: kazoo\n    length: 0.05\n");
            // The text file must appear neither among the names nor among the faults: it is passed
            // over, not tried as a recipe.
            File.WriteAllText(Path.Combine(dir, "notes.txt"), "not a recipe");
            var bank = SoundBank.LoadFolder(dir);

            Assert.Equal(["Beep"], bank.Names);
            var fault = Assert.Single(bank.Faults);
            Assert.EndsWith("Broken.yaml", fault.File);
            Assert.Equal(0.06f, bank.Get("Beep").Length, precision: 3);  // held 0.05 s, then the default 0.01 s release
            // Asking the bank for a sound it does not hold throws, while the library below logs an
            // error and returns null, so a missing sound does not stop its caller.
            Assert.Throws<KeyNotFoundException>(() => bank.Get("Broken"));

            using var world = new World(new WorldOptions { Seed = 1 });
            var library = world.Module<SoundLibrary>();
            // The bank is handed over directly, so the library needs no content folder here.
            library.Bank = bank;
            Assert.Null(library.Get("Missing"));
            Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Missing'"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}

public class SoundLibraryTests
{
    [Fact]
    public async Task Preload_makes_every_clip_and_logs_the_ones_that_cannot_be_made()
    {
        var dir = Directory.CreateTempSubdirectory("brevanto-preload-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "Beep.yaml"), "voices:\n  - wave: square\n    freq: 880\n    length: 0.05\n");
            // This recipe reads well and fails only when rendered, so its error can come up only
            // once the clip is made, which is what the preload does.
            File.WriteAllText(Path.Combine(dir, "Hush.yaml"), "voices:\n  - wave: sine\n    freq: 440\n    length: 0.1\n    gain: 0\n");
            using var world = new World(new WorldOptions { Seed = 1 });
            var library = world.Module<SoundLibrary>();
            library.Bank = SoundBank.LoadFolder(dir);

            await library.PreloadInBackground();

            // Hush is logged exactly once, and its failure does not keep the preload from
            // finishing.
            Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Hush.yaml") && e.Message.Contains("silence"));
            // Code after the await may run on another thread, so the world is entered for the
            // length of the library call.
            using (world.Enter()) Assert.Equal("Beep", library.Get("Beep")!.Name);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
