/*
 * Runs the sounds command on a small bank of YAML files and checks the WAV files, the level table
 * and the exit code. Bank writes the mix and two good sounds, and a test may add faulty ones
 * before the run. With an output folder the command writes files; with null it only reports.
 */
using Brevanto.App.Commands;

namespace App.Tests.Sound;

public sealed class SoundsCommandTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Beep has no loop flag and so takes the effect level of -16 from the mix; Hum loops and takes
    /// -24. The expected rows below rest on these numbers.
    /// </summary>
    private void Bank()
    {
        _dir.File("sounds/mix.yaml", "ceiling: -3\neffect: -16\nloop: -24\nmusic: -25\n");
        _dir.File("sounds/Beep.yaml", "voices:\n  - wave: square\n    freq: 880\n    length: 0.2\n");
        _dir.File("sounds/Hum.yaml", "loop: true\nlength: 0.5\nvoices:\n  - wave: saw\n    freq: 85\n    length: loop\n");
    }

    [Fact]
    public void Writes_every_sound_as_a_wav_and_prints_its_levels_beside_it()
    {
        Bank();
        var output = new StringWriter();

        int code = SoundsCommand.Run(_dir.File("sounds"), _dir.File("out"), output);

        Assert.Equal(0, code);
        var text = output.ToString();
        var beep = text.Split('\n').Single(l => l.StartsWith("Beep ", StringComparison.Ordinal));
        Assert.Matches(@"^Beep\s+effect\s+0\.21s\s+-\d+\.\d\s+-16\.0\s+-16\.0\s*$", beep.TrimEnd());
        var hum = text.Split('\n').Single(l => l.StartsWith("Hum ", StringComparison.Ordinal));
        Assert.Matches(@"^Hum\s+loop\s+0\.50s\s+-\d+\.\d\s+-24\.0\s+-24\.0\s+-?\d\.\d dB$", hum.TrimEnd());
        // The saved table is the printed text up to the closing "Wrote" line, character for
        // character.
        Assert.Equal(text[..text.IndexOf("Wrote", StringComparison.Ordinal)], File.ReadAllText(_dir.File("out/levels.txt")));

        // a 16-bit mono WAV of the clip: 44 header bytes and two a sample
        var wav = File.ReadAllBytes(_dir.File("out/Hum.wav"));
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // Half a second is 22050 samples at 44100 a second, so the file has 44 + 44100 = 44144
        // bytes.
        Assert.Equal(44 + 2 * 22050, wav.Length);
        Assert.True(File.Exists(_dir.File("out/Beep.wav")));
        // mix.yaml lies among the sounds but holds levels, so it must not be rendered as one.
        Assert.False(File.Exists(_dir.File("out/mix.wav")));
    }

    [Fact]
    public void Faults_and_warnings_are_listed_and_a_fault_fails_the_command()
    {
        Bank();
        _dir.File("sounds/Broken.yaml", "voices:\n  - wave: kazoo\n    length: 0.1\n");
        _dir.File("sounds/Ding.yaml", "length: 0.5\nvoices:\n  - wave: sine\n    freq: 1046\n    length: 0.05\n    envelope: { decay: 0.4, sustain: 0, release: 0.02 }\n");
        var output = new StringWriter();

        int code = SoundsCommand.Run(_dir.File("sounds"), null, output);

        Assert.Equal(1, code);
        var text = output.ToString();
        Assert.Contains("fault: ", text);
        Assert.Contains("Broken.yaml:2: 'wave': 'kazoo'", text);
        Assert.Contains("warning: ", text);
        // The decay of 0.4 s outlasts the voice's 0.05 s, which is a warning and not a fault.
        Assert.Contains("Ding.yaml:3: the decay of 0.4 s is cut", text);
        // The newline in front ties the name to the start of a table row, so a message that
        // mentions the file does not match.
        Assert.Contains("\nDing ", text);          // a warning still renders
        Assert.DoesNotContain("\nBroken ", text);
        Assert.False(Directory.Exists(_dir.File("out")));
    }
}
