using Engine.Audio;
using static Engine.Tests.Audio.SignalProbe;

namespace Engine.Tests.Audio;

/// <summary>The game's own recipes in content/sounds, rendered once for the class.</summary>
public class GameSoundsTests
{
    private static readonly SoundBank Bank = SoundBank.ForFolder(Path.Combine(AppPaths.FindContentRoot(), "sounds"));

    private static readonly string[] Effects =
    [
        "Click", "win1", "lose1", "Coca", "Correct", "Explode", "Goal", "Khoan", "Slice", "TapCup", "WireCut",
        "Lv15Perfect", "Lv15Tap", "Lv16Water", "Lv22Electric", "Lv23Correct", "Lv24Eat", "Lv28Parking", "Lv30Tap",
        "Lv35Hammer", "Lv36Correct", "Lv37Move", "Lv38Correct", "Lv39Mosquito", "Lv40Hit",
    ];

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
    public void Sound_is_audible_at_its_level_and_cannot_click(string name)
    {
        var clip = Bank.Get(name);
        var data = clip.Data;
        bool music = Bank.Recipe(name)!.Kind == Engine.Audio.Synthesis.SoundKind.Music;

        Assert.Equal(music ? -12 : -3, Db(clip.Peak), precision: 1);
        Assert.True(Db(clip.Rms) > (music ? -40 : -30), $"{name} is nearly silent (RMS {Db(clip.Rms):0.0} dB)");
        if (clip.LoopsSeamlessly)
        {
            // the join from the last sample back to the first is no bigger a step than the sound takes anyway
            Assert.True(Math.Abs(data[^1] - data[0]) <= MaxStep(data[1..]), $"{name} jumps at its loop point");
        }
        else
        {
            Assert.True(clip.Length < 0.6f, $"{name} lasts {clip.Length:0.00} s");
            Assert.True(Math.Abs(data[0]) < 1e-3 && Math.Abs(data[^1]) < 1e-3, $"{name} starts or ends away from zero");
        }
    }

    [Fact]
    public void Background_tune_is_sixteen_bars_between_100_and_110_bpm()
    {
        var recipe = Bank.Recipe("back1")!;
        var clip = Bank.Get("back1");

        Assert.Equal(16, recipe.Bars);
        Assert.InRange(recipe.Tempo, 100, 110);
        Assert.Equal(16 * recipe.BeatsPerBar * 60 / recipe.Tempo, clip.Length, precision: 2);
        Assert.Equal(Engine.Audio.Synthesis.SoundKind.Music, recipe.Kind);
    }

    [Fact]
    public void Win_jingle_rises_over_three_notes_and_lose_sting_falls_over_two()
    {
        const double C5 = 523.25, E5 = 659.26, G5 = 783.99, G4 = 392.0, Eb4 = 311.13;
        var win = Bank.Get("win1").Data;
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
        var again = Engine.Audio.Synthesis.SoundSynthesizer.Render(recipe);
        Assert.True(Bank.Get("Explode").Data.SequenceEqual(again.Data));
    }
}
