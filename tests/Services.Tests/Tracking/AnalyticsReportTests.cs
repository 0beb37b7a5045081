/*
 * Checks that AnalyticsReport sums up a real SQLite store written through AnalyticsStore, and that
 * it rejects a path with no store and a database of another kind. The main test passes events to
 * Write, which stores them, flushes and closes the store; AnalyticsReport.Read then opens the same
 * DbPath. The expected figures are worked out by hand from the event list, so changing that list
 * means recounting totals, level counts and funnel rows. Both tests work in a temporary folder
 * with a random name, which Dispose deletes.
 */
using Engine;
using SkiaSharp;
using Vamdra.Sdk.Analytics;
using Vamdra.Sdk.Analytics.Report;

namespace Services.Tests.Tracking;

public sealed class AnalyticsReportTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brevanto-report-" + Guid.NewGuid().ToString("N"));
    private string DbPath => Path.Combine(_dir, AnalyticsStoreOptions.FileName);

    /// <summary>
    /// A folder that was never created raises DirectoryNotFoundException, which is an IOException,
    /// so cleanup passes over it.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Stores the events in order, one second apart, starting at 1,700,000,001,000 because t grows
    /// before it is used. The store is declared after the logger, so it is disposed first and can
    /// still log while closing.
    /// </summary>
    private void Write(params (string session, string name, AnalyticsParameter[] ps)[] events)
    {
        using var log = new Logger(false);
        using var store = new AnalyticsStore(new AnalyticsStoreOptions { DatabasePath = DbPath }, log);
        long t = 1_700_000_000_000;
        foreach (var (session, name, ps) in events) store.Enqueue(new AnalyticsEvent(name, ps, t += 1000, session));
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
    }

    private static (string, string, AnalyticsParameter[]) E(string session, string name, params AnalyticsParameter[] ps) => (session, name, ps);
    private static AnalyticsParameter P(string placement) => new("placement", placement);

    [Fact]
    public void The_report_counts_levels_from_text_and_integer_values_and_follows_each_advertisement_to_its_placement()
    {
        Write(
            E("a", "Challage_Level", new AnalyticsParameter("level", 1L)),
            E("a", "fail_level", new AnalyticsParameter("level", "1"), new AnalyticsParameter("play_time", 0L)),
            E("a", "Choose_Level", new AnalyticsParameter("level", 3L)),
            E("a", "play_level", new AnalyticsParameter("level", "3")),
            E("a", "AdsInter_PassedLogic", P("Next")),
            E("a", "AdsInter_CallShow", P("Next")), E("a", "AdsInter_PassedLogic", P("Next")),
            E("a", "AdsInter_Displayed", P("none")), E("a", "AdsInter_Closed", P("none")),
            E("a", "AdsReward_CallShow", P("Continue")), E("a", "AdsReward_PassedLogic", P("Continue")),
            E("a", "AdsReward_Displayed", P("none")), E("a", "AdsReward_ReceivedReward", P("none")), E("a", "AdsReward_Closed", P("none")),
            E("a", "ad_impression", new AnalyticsParameter("value", 0.004), new AnalyticsParameter("currency", "USD")),
            E("b", "AdsInter_Displayed", P("none")),
            E("b", "AdsReward_CallShow", P("Skip")), E("b", "AdsReward_PassedLogic", P("Skip")),
            E("b", "AdsReward_Displayed", P("none")), E("b", "AdsReward_Skip", P("none")), E("b", "AdsReward_Closed", P("none")),
            E("b", "AdsReward_FailedToDisplay", P("none")));

        var report = AnalyticsReport.Read(DbPath);
        Assert.Equal(22, report.TotalEvents);
        Assert.Equal(2, report.Sessions);
        Assert.Equal(0.004, report.Revenue, 9);
        // a start names a place in the play order, a failure a level number: never summed together
        Assert.Equal([new LevelCount(1, 1), new LevelCount(3, 2)], report.StartsByPlace);
        Assert.Equal([new LevelCount(1, 1)], report.FailsByLevel);
        // The numbers are passed logic, show calls, displays, display failures, rewards, skips and
        // closes. Outcome events carry the placement "none", so a display in session a counts for
        // Next, named earlier in that session for the same ad type. Session b displays an
        // interstitial without naming a placement first, so it goes to the unattributed row and
        // not to Next.
        Assert.Equal(
        [
            new FunnelRow("Interstitial", AnalyticsReport.Unattributed, 0, 0, 1, 0, 0, 0, 0),
            new FunnelRow("Interstitial", "Next", 2, 1, 1, 0, 0, 0, 1),
            new FunnelRow("Rewarded", "Continue", 1, 1, 1, 0, 1, 0, 1),
            new FunnelRow("Rewarded", "Skip", 1, 1, 1, 1, 0, 1, 1),
        ], report.Funnel);
        // Six names occur twice; the one expected on top is the first of them in alphabetical
        // order.
        Assert.Equal(("AdsInter_Displayed", 2L), report.EventsByName[0]);

        var table = new StringWriter();
        report.WriteTable(table);
        Assert.Contains("22 events in 2 sessions", table.ToString());
        Assert.Matches(@"by place in the play order[^\n]*\n\s+place\s+starts", table.ToString());
        Assert.Matches(@"by level number[^\n]*\n\s+level\s+fails", table.ToString());
        Assert.Matches(@"Rewarded\s+Continue\s+1\s+1\s+1\s+0\s+1\s+0\s+1", table.ToString());

        var chart = Path.Combine(_dir, "chart.png");
        ReportChart.Save(report, chart, Path.Combine(AppPaths.FindContentRoot(), "fonts", "Quicksand-Bold.ttf"));
        using var bitmap = SKBitmap.Decode(chart);
        Assert.Equal(1400, bitmap.Width);
        Assert.True(bitmap.Height > 600);
    }

    [Fact]
    public void A_missing_store_and_a_foreign_database_are_told_apart()
    {
        Assert.Throws<FileNotFoundException>(() => AnalyticsReport.Read(DbPath));
        Directory.CreateDirectory(_dir);
        // Without pooling, closing the connection releases the file, so Dispose can delete the
        // folder.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE other (x)";
            cmd.ExecuteNonQuery();
        }
        // A valid SQLite file that lacks the store's tables must raise an error, not give an empty
        // report.
        Assert.Throws<InvalidDataException>(() => AnalyticsReport.Read(DbPath));
    }
}
