using System.Globalization;
using Brevanto.App.CommandLine;
using Engine;
using Engine.Audio;
using Engine.Audio.Synthesis;

namespace Brevanto.App.Commands;

/// <summary>
/// Renders the sound bank and prints each clip's levels; given a folder, writes every clip there as
/// a WAV file (and the table as levels.txt) to listen to. Exit 1 when a recipe has a fault.
/// </summary>
public static class SoundsCommand
{
    public static int Run(AppOptions options) =>
        Run(Path.Combine(AppPaths.FindContentRoot(), "sounds"), options.Arguments.Count > 0 ? options.Arguments[0] : null, Console.Out);

    public static int Run(string soundFolder, string? outputFolder, TextWriter output)
    {
        var bank = SoundBank.LoadFolder(soundFolder);
        foreach (var fault in bank.Faults) output.WriteLine("fault: " + fault.Message);
        foreach (var warning in bank.Warnings) output.WriteLine("warning: " + warning);
        var failed = bank.Preload();
        foreach (var fault in failed) output.WriteLine("fault: " + fault.Message);

        var rows = new List<ClipLevels>();
        foreach (var name in bank.Names.Order(StringComparer.Ordinal))
        {
            if (failed.Any(f => f.File == bank.Recipe(name)!.Source)) continue;
            rows.Add(ClipLevels.Measure(bank.Get(name), bank.Recipe(name)!, bank.Mix));
        }
        var table = Table(rows, bank.Mix);
        output.Write(table);

        if (outputFolder is not null)
        {
            Directory.CreateDirectory(outputFolder);
            foreach (var row in rows) WavFile.Write(Path.Combine(outputFolder, row.Name + ".wav"), bank.Get(row.Name));
            File.WriteAllText(Path.Combine(outputFolder, "levels.txt"), table);
            output.WriteLine($"Wrote {rows.Count} WAV file{(rows.Count == 1 ? "" : "s")} and levels.txt to {Path.GetFullPath(outputFolder)}.");
        }
        return bank.Faults.Count == 0 && failed.Count == 0 ? 0 : 1;
    }

    /// <summary>One line a clip: its kind, length, peak, loudness against its target, and for a loop the dip at its seam.</summary>
    public static string Table(IReadOnlyList<ClipLevels> rows, SoundMix mix)
    {
        var c = CultureInfo.InvariantCulture;
        var w = new StringWriter(c);
        w.WriteLine($"Loudness in LUFS (K-weighted, 20 ms blocks, gated); peaks in dBFS, ceiling {mix.Ceiling.ToString("0.#", c)}.");
        w.WriteLine($"{"sound",-14} {"kind",-6} {"length",7} {"peak",6} {"loud",6} {"target",6}  {"seam dip",8}");
        foreach (var r in rows)
        {
            string seam = r.SeamDip is { } d ? d.ToString("0.0", c) + " dB" : "";
            string capped = r.Loudness < r.Target - 0.05f ? " (held at the ceiling)" : "";
            w.WriteLine(string.Create(c, $"{r.Name,-14} {r.Kind,-6} {r.Length,6:0.00}s {r.PeakDb,6:0.0} {r.Loudness,6:0.0} {r.Target,6:0.0}  {seam,8}{capped}"));
        }
        return w.ToString();
    }
}
