/*
 * Tests the loudness side of sound rendering: the meter itself, the levels a mix sets, the joins
 * of loops, and the warnings for voices that are cut short. Most tests write a small YAML recipe,
 * read it, render it under a mix and measure the samples with Loudness.Integrated, LoopSeam.Dip or
 * the SignalProbe helpers. The meter and the seam measure are first tried on plain computed sines,
 * so the later tests can lean on them. Tests that need a folder make a temporary one and delete it
 * in a finally block.
 */
using Engine.Audio;
using Engine.Audio.Synthesis;
using static Engine.Tests.Audio.SignalProbe;

namespace Engine.Tests.Audio;

public class LoudnessTests
{
    private const int Rate = AudioClip.DefaultFrequency;

    /// <summary>
    /// Builds a sine of the given peak amplitude that starts at phase zero. The loop fills only the
    /// sounding part, so the rest of the array keeps its zeros and serves as the trailing silence.
    /// </summary>
    private static float[] Tone(double hz, double amplitude, double seconds, double silenceAfter = 0)
    {
        var s = new float[(int)((seconds + silenceAfter) * Rate)];
        for (int i = 0; i < (int)(seconds * Rate); i++) s[i] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / Rate));
        return s;
    }

    [Theory]
    [InlineData(1000, 1.0, 0.0, -3.0)]    // the standard's calibration: a full-scale 1 kHz sine
    [InlineData(1000, 0.1, 0.0, -23.0)]
    [InlineData(1000, 1.0, 0.9, -3.0)]    // silence after the sound is not measured
    [InlineData(5000, 1.0, 0.0, 0.4)]     // the shelf weighs treble up by about 3.4 dB
    [InlineData(50, 1.0, 0.0, -7.7)]      // and the high-pass weighs 50 Hz down by about 4 dB
    public void Tone_measures_by_the_broadcast_weighting_over_its_active_part(double hz, double amplitude, double silence, double lufs)
    {
        // Precision 0 rounds both sides to whole decibels before comparing, so -7.7 accepts
        // anything that rounds to -8 and 0.4 anything that rounds to 0.
        Assert.Equal(lufs, Loudness.Integrated(Tone(hz, amplitude, 0.5, silence), Rate, loop: false), precision: 0);
    }

    [Fact]
    public void Silence_has_no_loudness()
    {
        Assert.Equal(float.NegativeInfinity, Loudness.Integrated(new float[4410], Rate, loop: false));
    }

    [Fact]
    public void Seam_measure_finds_a_loop_crossfaded_onto_an_inverted_copy_of_itself()
    {
        // 85 Hz in 0.5 s is 42.5 cycles: the tail that is faded onto the start is out of phase with it
        const int loop = Rate / 2, fade = Rate / 20;
        // The extra 0.05 s past the loop is the tail that the fade reads through long_[loop + i],
        // so the tone must be at least loop + fade samples long.
        var long_ = Tone(85, 0.5, 0.55);
        var cut = long_[..loop];
        for (int i = 0; i < fade; i++)
        {
            // The weight starts at 0, so the loop opens with the sample that followed its end and
            // the join is continuous. With the tail inverted, the sum is long_[i] * (2w - 1),
            // which vanishes at w = 0.5: that is the dip to be found.
            float w = (float)i / fade;
            cut[i] = long_[i] * w + long_[loop + i] * (1 - w);
        }
        var whole = Tone(86, 0.5, 0.5);  // 43 cycles, nothing to hide

        // Both directions matter: the cancelled fade must read as a clear dip, and a tone of whole
        // cycles must read near zero, or the measure would also flag good loops.
        Assert.True(LoopSeam.Dip(cut, Rate) > 6);
        Assert.InRange(LoopSeam.Dip(whole, Rate), -0.5f, 0.5f);
    }
}

public class MixingTests
{
    /// <summary>
    /// The levels differ by at least 2 dB, so a clip levelled as the wrong kind cannot pass a
    /// comparison to one decimal.
    /// </summary>
    private static readonly SoundMix Mix = new(Ceiling: -3, Effect: -20, Loop: -28, Music: -30);

    /// <summary>
    /// Renders under the test mix unless another is given, and measures with the recipe's own loop
    /// flag, so a loop is measured as a loop.
    /// </summary>
    private static (AudioClip Clip, float Loudness) Render(string yaml, SoundMix? mix = null)
    {
        var recipe = SoundRecipeReader.Read(yaml, "test");
        var clip = SoundSynthesizer.Render(recipe, mix ?? Mix);
        return (clip, Loudness.Integrated(clip.Data, clip.Frequency, recipe.Loop));
    }

    /// <summary>
    /// A plain recipe takes the effect level, and trim is added to it: -20 + 2.5 = -17.5. The last
    /// row both loops and is music, and expects the music level of -30, not the loop level of -28.
    /// </summary>
    public static TheoryData<string, float> Kinds() => new()
    {
        { "voices:\n  - wave: saw\n    freq: 300\n    length: 0.3\n", -20 },
        { "trim: 2.5\nvoices:\n  - wave: saw\n    freq: 300\n    length: 0.3\n", -17.5f },
        { "loop: true\nlength: 0.5\nvoices:\n  - wave: pink\n    length: loop\n", -28 },
        { "kind: music\nloop: true\nbars: 1\nvoices:\n  - wave: triangle\n    notes: \"C4:2 E4:2\"\n", -30 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Clip_is_made_as_loud_as_its_kind_in_the_mix(string yaml, float lufs)
    {
        var (clip, loudness) = Render(yaml);
        Assert.Equal(lufs, loudness, precision: 1);
        // The peak stays under the ceiling, so the level reached above is the mix's own and not
        // one cut back by the ceiling.
        Assert.True(Db(clip.Peak) < Mix.Ceiling);
    }

    [Fact]
    public void Clip_that_would_peak_over_the_ceiling_is_held_at_it()
    {
        // A 5 ms burst of noise has a high peak for its loudness, so raising it to -6 would push
        // the peak over the -3 ceiling.
        var loud = Mix with { Effect = -6 };
        var (clip, loudness) = Render("voices:\n  - wave: noise\n    length: 0.005\n    envelope: { attack: 0.0005, decay: 0.005, sustain: 0 }\n", loud);

        Assert.Equal(loud.Ceiling, Db(clip.Peak), precision: 2);
        // The ceiling wins over the loudness target: the clip ends more than 3 dB short of it,
        // below -9.
        Assert.True(loudness < loud.Effect - 3);
    }

    [Fact]
    public void Steady_voices_are_fitted_to_whole_cycles_per_loop()
    {
        // 85 Hz would be 42.5 cycles in the loop: it plays at 86 Hz, 43 of them
        var (clip, _) = Render("loop: true\nlength: 0.5\nvoices:\n  - wave: sine\n    freq: 85\n    length: loop\n");
        int crossings = 0;
        // Counts sign changes; the two < comparisons bind tighter than !=. A sine crosses zero
        // twice a cycle, so 43 cycles give about 86. An unfitted 42.5 cycles would give about 85,
        // which is why the frequency is also checked by energy.
        for (int i = 1; i < clip.Samples; i++) if (clip.Data[i - 1] < 0 != clip.Data[i] < 0) crossings++;
        Assert.InRange(crossings, 85, 87);
        Assert.Equal(86, Strongest(clip.Data, 85, 86));
    }

    /// <summary>
    /// In each recipe something does not come out whole over the loop as written: 85 Hz × 0.5 s =
    /// 42.5 cycles, a vibrato of 6.3 × 1 s, 281 Hz × 0.6 s = 168.6 cycles, a tremolo of 13 × 0.6 s
    /// = 7.8.
    /// </summary>
    public static TheoryData<string> SteadyLoops() => new()
    {
        "loop: true\nlength: 0.5\nvoices:\n  - wave: saw\n    freq: 85\n    length: loop\n    vibrato: { rate: 4, depth: 0.1 }\n    filter: { type: lowpass, cutoff: 520, q: 1.5 }\n",
        // the vibrato raises the mean pitch: the mean must fit too
        "loop: true\nlength: 1\nvoices:\n  - wave: saw\n    freq: 560\n    length: loop\n    vibrato: { rate: 6.3, depth: 0.6 }\n",
        "loop: true\nlength: 0.6\nvoices:\n  - wave: square\n    freq: 281\n    length: loop\n    tremolo: { rate: 26, depth: 0.3 }\n",
        "loop: true\nlength: 0.6\nvoices:\n  - wave: noise\n    freq: 3000\n    length: loop\n    tremolo: { rate: 13, depth: 0.5 }\n    filter: { type: bandpass, cutoff: 3000, q: 1.5 }\n",
    };

    [Theory]
    [MemberData(nameof(SteadyLoops))]
    public void Steady_loop_has_no_pulse_at_its_seam(string yaml)
    {
        var (clip, _) = Render(yaml);
        Assert.True(LoopSeam.Dip(clip.Data, clip.Frequency) <= 1.5f);
        // The step from the last sample back to the first may be at most half as large again as
        // the largest step inside the clip, so the join does not stand out as a click.
        Assert.True(Math.Abs(clip.Data[^1] - clip.Data[0]) <= 1.5f * MaxStep(clip.Data));
    }

    public static TheoryData<string, int, string> MixFaults() => new()
    {
        { "ceiling: -3\neffect: -16\nloop: -24\n", 1, "needs 'music'" },
        { "ceiling: -3\neffect: -16\nloop: -24\nmusic: -25\nbass: -2\n", 5, "unknown key 'bass'" },
        { "ceiling: -3\neffect: loud\nloop: -24\nmusic: -25\n", 2, "'effect': expected a level in dB" },
        { "ceiling: 3\neffect: -16\nloop: -24\nmusic: -25\n", 1, "'ceiling': 3 is outside -60..0" },
    };

    [Theory]
    [MemberData(nameof(MixFaults))]
    public void Faulty_mix_names_the_line_and_the_problem(string yaml, int line, string problem)
    {
        var e = Assert.Throws<SoundRecipeException>(() => SoundMix.Read(yaml, "mix.yaml"));
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Bank_mixes_by_its_folder_mix_file_which_is_not_a_sound()
    {
        var dir = Directory.CreateTempSubdirectory("brevanto-mix-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, SoundMix.FileName), "ceiling: -1\neffect: -9\nloop: -17\nmusic: -19\n");
            File.WriteAllText(Path.Combine(dir, "Beep.yaml"), "voices:\n  - wave: sine\n    freq: 880\n    length: 0.2\n");
            var bank = SoundBank.LoadFolder(dir);

            Assert.Empty(bank.Faults);
            // The mix file lies in the same folder with the same extension, yet must not show up
            // among the sound names.
            Assert.Equal(["Beep"], bank.Names);
            Assert.Equal(new SoundMix(-1, -9, -17, -19), bank.Mix);
            Assert.Equal(-9, Loudness.Integrated(bank.Get("Beep").Data, AudioClip.DefaultFrequency, loop: false), precision: 1);

            // A mix without its ceiling costs the folder only its levels: the load reports one
            // fault, falls back to the default mix and still offers Beep.
            File.WriteAllText(Path.Combine(dir, SoundMix.FileName), "effect: -9\n");
            var broken = SoundBank.LoadFolder(dir);
            Assert.Contains("needs 'ceiling'", Assert.Single(broken.Faults).Message);
            Assert.Equal(SoundMix.Default, broken.Mix);
            Assert.Equal(["Beep"], broken.Names);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}

public class DecayWarningTests
{
    /// <summary>
    /// A null warning means the recipe must give none. In the second row a beat is 0.1 s, so three
    /// beats plus the 0.05 s release end at 0.35 s. In the melody row a beat is 0.15 s, so 0.45 +
    /// 0.05 ends exactly with the 0.5 s clip.
    /// </summary>
    public static TheoryData<string, string?> Recipes() => new()
    {
        // a bell whose 0.55 s decay is ended by a 0.05 s note: it rings for a tenth of a second
        { "length: 0.59\nvoices:\n  - wave: sine\n    freq: 1046\n    length: 0.05\n    envelope: { attack: 0.002, decay: 0.55, sustain: 0, release: 0.05 }\n",
          "the decay of 0.55 s is cut by the note's length of 0.05 s" },
        // the last note's release runs past the clip
        { "tempo: 600\nlength: 0.32\nvoices:\n  - wave: triangle\n    notes: \"G5:1 D6:2\"\n    legato: 1\n    envelope: { decay: 0.12, sustain: 0.15, release: 0.05 }\n",
          "the voice sounds until 0.35 s but the clip ends at 0.32 s" },
        // rings out inside its length and its clip
        { "length: 0.59\nvoices:\n  - wave: sine\n    freq: 1046\n    length: 0.52\n    envelope: { attack: 0.002, decay: 0.52, sustain: 0, release: 0.05 }\n", null },
        // a melody's note is meant to stop where the next begins
        { "tempo: 400\nlength: 0.5\nvoices:\n  - wave: sine\n    notes: \"B5:1 E6:2\"\n    legato: 1\n    envelope: { decay: 0.3, sustain: 0, release: 0.05 }\n", null },
        // a tick whose release finishes what is left of its decay
        { "voices:\n  - wave: noise\n    length: 0.02\n    envelope: { attack: 0.001, decay: 0.03, sustain: 0, release: 0.01 }\n", null },
        // a loop's notes wrap round to its start
        { "loop: true\nlength: 0.5\nvoices:\n  - wave: sine\n    freq: 440\n    start: 0.4\n    length: 0.2\n", null },
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Reader_warns_of_a_voice_cut_before_it_rings_out(string yaml, string? warning)
    {
        var recipe = SoundRecipeReader.Read(yaml, "test", "test.yaml");
        if (warning is null) Assert.Empty(recipe.Warnings);
        else
        {
            var w = Assert.Single(recipe.Warnings);
            Assert.Contains(warning, w.Problem);
            // The warning must point at the line where the voice begins, not at its envelope. The
            // expected number is found as the first list item in the YAML, plus one because lines
            // count from 1.
            Assert.Equal(Array.FindIndex(yaml.Split('\n'), l => l.StartsWith("  - ")) + 1, w.Line);
        }
    }

    [Fact]
    public void Library_logs_the_warnings_of_its_recipes()
    {
        var root = Directory.CreateTempSubdirectory("brevanto-warn-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "sounds"));
            File.WriteAllText(Path.Combine(root, "sounds", "Ding.yaml"),
                "length: 0.5\nvoices:\n  - wave: sine\n    freq: 1046\n    length: 0.05\n    envelope: { decay: 0.4, sustain: 0, release: 0.02 }\n");
            // Declared inside the try block, the world is disposed before the finally block
            // deletes its content folder.
            using var world = new World(new WorldOptions { Seed = 1 });
            world.Paths.ContentRoot = root;
            var library = world.Module<SoundLibrary>();

            Assert.NotNull(library.Get("Ding"));
            // A warning does not stop the sound from being made. It is logged once, with the file
            // and the voice's line, which is 3 in this recipe.
            Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Ding.yaml:3") && e.Message.Contains("is cut by"));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
