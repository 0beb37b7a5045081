/*
 * Renders the shipped sound recipes and measures the samples: loudness, peak, loop joins, length
 * and pitch. One static bank supplies both the clips and the recipes they were made from, so
 * measured values are compared with what the recipe and the mix ask for. Theories draw their names
 * from the bank, which brings a newly added recipe under test without a change here. The fixed
 * name lists cover the sounds that must exist and the ones that must loop.
 */
using Engine.Audio;
using Engine.Audio.Synthesis;
using static Engine.Tests.Audio.SignalProbe;

namespace Engine.Tests.Audio;

/// <summary>The game's own recipes in content/sounds, rendered once for the class.</summary>
public class GameSoundsTests
{
    /// <summary>
    /// xUnit creates a new class instance for each test, so the bank is static to be shared between
    /// them.
    /// </summary>
    private static readonly SoundBank Bank = SoundBank.ForFolder(Path.Combine(AppPaths.FindContentRoot(), "sounds"));

    private static readonly string[] Effects =
    [
        "Click", "win1", "lose1", "Coca", "Correct", "Explode", "Goal", "Khoan", "Slice", "TapCup", "WireCut",
        "Lv15Perfect", "Lv15Tap", "Lv16Water", "Lv22Electric", "Lv23Correct", "Lv24Eat", "Lv28Parking", "Lv30Tap",
        "Lv35Hammer", "Lv36Correct", "Lv37Move", "Lv38Correct", "Lv39Mosquito", "Lv40Hit",
    ];

    /// <summary>
    /// Must be the complete set: it is compared with all looping recipes in the bank, so a new loop
    /// has to be added here. The effects list merely requires its names to exist.
    /// </summary>
    private static readonly string[] Loops = ["Khoan", "Lv22Electric", "Lv37Move", "Lv39Mosquito", "back1"];

    public static TheoryData<string> AllNames() => new(Bank.Names.Order(StringComparer.Ordinal));

    [Fact]
    public void Every_recipe_reads_and_every_game_sound_exists()
    {
        Assert.Empty(Bank.Faults);
        Assert.All(Effects.Append("back1"), n => Assert.True(Bank.Contains(n), $"no sound named {n}"));
        Assert.Equal(Loops.Order(), Bank.Names.Where(n => Bank.Recipe(n)!.Loop).Order());
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Sound_is_at_its_loudness_under_the_ceiling_and_cannot_click(string name)
    {
        var clip = Bank.Get(name);
        var data = clip.Data;
        var recipe = Bank.Recipe(name)!;
        double loudness = Loudness.Integrated(data, clip.Frequency, recipe.Loop);
        // The mix sets the level for this recipe, and the recipe's own trim shifts it.
        double target = Bank.Mix.TargetFor(recipe) + recipe.Trim;

        // A clip within 0.05 dB of the ceiling counts as held back by it, so its loudness is only
        // bounded from above. A clip further below has no such excuse and must meet its target to
        // one decimal.
        Assert.True(Db(clip.Peak) <= Bank.Mix.Ceiling + 0.01, $"{name} peaks at {Db(clip.Peak):0.0} dBFS");
        // at its target, or as near as the ceiling lets it come
        if (Db(clip.Peak) < Bank.Mix.Ceiling - 0.05) Assert.Equal(target, loudness, precision: 1);
        else Assert.True(loudness <= target + 0.05, $"{name} is {loudness:0.0} LUFS, over its {target:0.0}");
        if (clip.LoopsSeamlessly)
        {
            // the join from the last sample back to the first is no bigger a step than the sound takes anyway
            Assert.True(Math.Abs(data[^1] - data[0]) <= MaxStep(data[1..]), $"{name} jumps at its loop point");
        }
        else
        {
            // One-shots must be short and must begin and end within 0.001 of zero, since a sudden
            // step from or to silence is heard as a click.
            Assert.True(clip.Length < 0.6f, $"{name} lasts {clip.Length:0.00} s");
            Assert.True(Math.Abs(data[0]) < 1e-3 && Math.Abs(data[^1]) < 1e-3, $"{name} starts or ends away from zero");
        }
    }

    /// <summary>Effects and loops as the bank ships them, so a new recipe is measured too.</summary>
    private static IEnumerable<(string Name, double Loudness)> Measured(Func<SoundRecipe, bool> kind) =>
        Bank.Names.Where(n => kind(Bank.Recipe(n)!)).Order(StringComparer.Ordinal)
            .Select(n => (n, (double)Loudness.Integrated(Bank.Get(n).Data, AudioClip.DefaultFrequency, Bank.Recipe(n)!.Loop)));

    /// <summary>
    /// Leaves out music and looping effects, which are held to their own distance below this group.
    /// </summary>
    private static bool OneShot(SoundRecipe r) => r.Kind == SoundKind.Effect && !r.Loop;

    [Fact]
    public void One_shot_effects_sit_within_6_dB_of_each_other_and_loops_and_music_under_them()
    {
        var effects = Measured(OneShot).ToList();
        var loudest = effects.MaxBy(e => e.Loudness);
        var quietest = effects.MinBy(e => e.Loudness);
        Assert.True(loudest.Loudness - quietest.Loudness <= 6,
            $"{loudest.Name} ({loudest.Loudness:0.0} LUFS) is {loudest.Loudness - quietest.Loudness:0.0} dB louder than {quietest.Name} ({quietest.Loudness:0.0})");

        // Averages power rather than decibels, so louder effects weigh more: -20 and -14 give
        // about -16, not -17.
        double mean = 10 * Math.Log10(effects.Average(e => Math.Pow(10, e.Loudness / 10)));
        // Looping effects must lie in a band, loud enough to be heard but under the one-shots;
        // music below has a lower limit and no upper one.
        foreach (var (name, loudness) in Measured(r => r.Loop && r.Kind == SoundKind.Effect))
            Assert.True(mean - loudness is >= 6 and <= 10, $"{name} is {mean - loudness:0.0} dB under the one-shots");
        foreach (var (name, loudness) in Measured(r => r.Kind == SoundKind.Music))
            Assert.True(mean - loudness >= 6, $"the music {name} is only {mean - loudness:0.0} dB under the one-shots");
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loop_does_not_dip_where_it_starts_again(string name)
    {
        var clip = Bank.Get(name);
        // Measures how far the level drops around the join, which the sample step check above
        // cannot see.
        float dip = LoopSeam.Dip(clip.Data, clip.Frequency);
        Assert.True(dip <= 1.5f, $"{name} dips {dip:0.0} dB at its seam");
    }

    public static TheoryData<string> LoopNames() => new(Bank.Names.Where(n => Bank.Recipe(n)!.Loop).Order(StringComparer.Ordinal));

    [Fact]
    public void No_recipe_cuts_a_sound_short()
    {
        // Turned into text so that a failing test prints the warnings themselves.
        Assert.Empty(Bank.Warnings.Select(w => w.ToString()));
    }

    [Fact]
    public void Background_tune_is_sixteen_bars_between_100_and_110_bpm()
    {
        var recipe = Bank.Recipe("back1")!;
        var clip = Bank.Get("back1");

        Assert.Equal(16, recipe.Bars);
        Assert.InRange(recipe.Tempo, 100, 110);
        // Length follows from the score: at 4 beats a bar and 105 bpm, for example, 16 * 4 * 60 /
        // 105 is about 36.57 s.
        Assert.Equal(16 * recipe.BeatsPerBar * 60 / recipe.Tempo, clip.Length, precision: 2);
        Assert.Equal(SoundKind.Music, recipe.Kind);
    }

    [Fact]
    public void Win_jingle_rises_over_three_notes_and_lose_sting_falls_over_two()
    {
        // Note pitches in hertz. They serve as the candidates among which the strongest is picked,
        // so the test tells these notes apart and does not measure exact tuning.
        const double C5 = 523.25, E5 = 659.26, G5 = 783.99, G4 = 392.0, Eb4 = 311.13;
        var win = Bank.Get("win1").Data;
        // The time windows leave gaps between them, so that each one covers a single note and not
        // the change to the next.
        Assert.Equal([C5, E5, G5],
            new[] { Strongest(Seconds(win, 0.01, 0.1), C5, E5, G5), Strongest(Seconds(win, 0.13, 0.22), C5, E5, G5), Strongest(Seconds(win, 0.26, 0.45), C5, E5, G5) });

        var lose = Bank.Get("lose1").Data;
        Assert.Equal([G4, Eb4],
            new[] { Strongest(Seconds(lose, 0.02, 0.14), G4, Eb4), Strongest(Seconds(lose, 0.21, 0.33), G4, Eb4) });
    }

    [Fact]
    public void Rendering_is_deterministic()
    {
        var recipe = Bank.Recipe("Explode")!;
        // Renders again outside the bank with the same mix and compares sample by sample, so any
        // randomness in the synthesis has to repeat exactly.
        var again = SoundSynthesizer.Render(recipe, Bank.Mix);
        Assert.True(Bank.Get("Explode").Data.SequenceEqual(again.Data));
    }
}
