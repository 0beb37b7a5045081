using Brevanto.App.CommandLine;
using Engine;
using Microsoft.Data.Sqlite;
using Vamdra.Sdk.Analytics;
using Vamdra.Sdk.Analytics.Report;

namespace Brevanto.App.Commands;

/// <summary>
/// Sums up the analytics store of a data folder: events per name, level starts and failures per
/// level, the advertisement funnel per placement, as tables in the terminal and as a chart image
/// beside the store. Exit code 1 when there is no store or it cannot be read.
/// </summary>
public static class ReportCommand
{
    public const string ChartFile = "analytics-report.png";

    public static int Run(AppOptions options)
        => Run(options.ResolveDataDir() ?? AppPaths.DefaultDataFolder(), AppPaths.FindContentRoot(), Console.Out, Console.Error);

    public static int Run(string dataDir, string contentRoot, TextWriter output, TextWriter error)
    {
        var store = Path.Combine(dataDir, AnalyticsStoreOptions.FileName);
        AnalyticsReport report;
        try { report = AnalyticsReport.Read(store); }
        catch (FileNotFoundException)
        {
            error.WriteLine($"Brevanto: there is no analytics store in {dataDir} yet; play the game first (or give --data-dir).");
            return 1;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Brevanto: the analytics store {store} cannot be read ({e.Message}).");
            return 1;
        }

        output.WriteLine($"Analytics store {store}");
        report.WriteTable(output);

        var chart = Path.Combine(dataDir, ChartFile);
        try
        {
            ReportChart.Save(report, chart, Path.Combine(contentRoot, "fonts", "Quicksand-Bold.ttf"));
            output.WriteLine($"Chart: {chart}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            error.WriteLine($"Brevanto: the chart could not be written to {chart} ({e.Message}).");
            return 1;
        }
        return 0;
    }
}
