/*
 * Plays the level catalogue with bots for a stretch of game time, then judges the run by its
 * errors, the outcomes it reached and the size of its live heap. CatalogueSoak does the playing
 * and returns samples of minutes, live bytes and levels. The test drops expected cancellations
 * from the errors and compares the later samples with one taken after warm-up.
 */
using Engine;
using Xunit.Abstractions;

namespace Game.Tests.Soak;

/// <summary>Soaks measure the whole process's heap: they run alone, after the other tests.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoakCollection
{
    public const string Name = "soak";
}

[Collection(SoakCollection.Name)]
public sealed class SoakTests(ITestOutputHelper output)
{
    /// <summary>Game minutes to play; BREVANTO_SOAK_MINUTES asks for a longer soak (the headless hour takes seconds).</summary>
    private static double Minutes => Environment.GetEnvironmentVariable("BREVANTO_SOAK_MINUTES") is { Length: > 0 } m
        ? double.Parse(m, System.Globalization.CultureInfo.InvariantCulture) : 60;

    /// <summary>
    /// Both ends of the message's first line must match, so a cancellation that does not come from
    /// a Loop still fails the soak.
    /// </summary>
    private static bool LoopCancelled(string message)
    {
        var first = message.Split('\n')[0];
        return first.StartsWith("System.OperationCanceledException: ", StringComparison.Ordinal) && first.EndsWith(" (Loop))", StringComparison.Ordinal);
    }

    [Fact]
    public void An_hour_of_bots_over_the_catalogue_ends_every_level_through_its_screens_and_holds_the_live_heap_flat()
    {
        using var soak = new CatalogueSoak();
        var samples = soak.Play(Minutes, every: 5, s => output.WriteLine($"{s.GameMinutes,6:0.0} min  {s.LiveBytes / 1e6,8:0.00} MB  {s.Levels,5} levels"));

        // a scripted loop reports its cancellation as an exception by design when its level goes
        var errors = soak.Errors.Where(e => !LoopCancelled(e)).ToList();
        Assert.Empty(errors);
        Assert.True(soak.Wins > 0 && soak.Losses > 0 && soak.TimeOuts > 0 && soak.Continues > 0 && soak.AdsClosed > 0,
            $"wins {soak.Wins}, losses {soak.Losses}, time-outs {soak.TimeOuts}, continues {soak.Continues}, advertisements {soak.AdsClosed}");
        Assert.True(samples[^1].Levels >= soak.CatalogueSize, $"only {samples[^1].Levels} levels played");

        // The baseline is among the samples searched for the peak, so growth cannot be negative:
        // 100 MB rising to 104 MB gives 0.04 and passes, 106 MB gives 0.06 and fails. The soak
        // must reach a sample at 10 minutes or later, or First throws.
        var baseline = samples.First(s => s.GameMinutes >= 10);
        long peak = samples.Where(s => s.GameMinutes >= 10).Max(s => s.LiveBytes);
        double growth = (double)peak / baseline.LiveBytes - 1;
        output.WriteLine($"live heap after warm-up: peak {peak / 1e6:0.00} MB is {1 + growth:0.000}x the {baseline.LiveBytes / 1e6:0.00} MB at {baseline.GameMinutes:0.0} min");
        Assert.True(growth < 0.05, $"the live heap grew {growth:P1} after the first 10 minutes");
    }
}
