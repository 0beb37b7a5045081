/*
 * Exercises AnalyticsStore against real files: trimming to the cap, a lock held by another
 * connection, a damaged database and a path that cannot be opened. Tests enqueue events, call
 * Flush to wait until the queue has been dealt with, and then read the rows back through StoreRows
 * or look at the counters and the log. Flush returning true does not mean the events were stored,
 * since it also does so when they were dropped. The logger is shared by the whole test and is
 * disposed after the stores that write to it.
 */
using Engine;
using Microsoft.Data.Sqlite;
using Vamdra.Sdk.Analytics;

namespace Services.Tests.Tracking;

public sealed class AnalyticsStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brevanto-store-" + Guid.NewGuid().ToString("N"));
    private readonly Logger _log = new(false);

    private string DbPath => Path.Combine(_dir, AnalyticsStoreOptions.FileName);

    /// <summary>
    /// The busy timeout is cut to 200 ms so that the test with a locked database gives up on its
    /// batch well within the ten seconds allowed to Flush.
    /// </summary>
    private AnalyticsStore Store(int maxEvents = 1000, int batchSize = 512)
        => new(new AnalyticsStoreOptions { DatabasePath = DbPath, MaxEvents = maxEvents, BatchSize = batchSize, BusyTimeout = TimeSpan.FromMilliseconds(200) }, _log);

    /// <summary>
    /// Events share one timestamp and session, so which of them are newest can only follow from the
    /// order of insertion.
    /// </summary>
    private static AnalyticsEvent Event(string name, params AnalyticsParameter[] ps) => new(name, ps, 1_700_000_000_000, "session");

    public void Dispose()
    {
        _log.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void Past_its_cap_the_store_keeps_the_newest_events_and_their_parameters()
    {
        using (var store = Store(maxEvents: 10, batchSize: 4))
        {
            for (int i = 0; i < 25; i++) store.Enqueue(Event("e" + i, new AnalyticsParameter("i", (long)i)));
            Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
            // Written events include those trimmed later: 25 were written although only 10 remain.
            Assert.Equal(25, store.WrittenCount);
        }
        // With 25 events and a cap of 10, e0 to e14 go and e15 to e24 stay.
        Assert.Equal(Enumerable.Range(15, 10).Select(i => "e" + i), StoreRows.EventNames(DbPath));
        Assert.Equal(Enumerable.Range(15, 10).Select(i => (object)(long)i), StoreRows.Parameters(DbPath).Select(p => p.Value));

        // the cap holds across runs: a new store counts what is already there
        using (var again = Store(maxEvents: 10))
        {
            again.Enqueue(Event("next"));
            Assert.True(again.Flush(TimeSpan.FromSeconds(10)));
        }
        // Ten old rows and one new one exceed the cap by one, so e15 goes and nine old events
        // remain before "next".
        Assert.Equal(Enumerable.Range(16, 9).Select(i => "e" + i).Append("next"), StoreRows.EventNames(DbPath));
    }

    [Fact]
    public void A_store_locked_by_another_program_costs_the_batch_and_recovers_when_released()
    {
        using var store = Store();
        store.Enqueue(Event("first"));
        // This first flush makes sure the database and its tables exist before the second
        // connection writes to them.
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));

        using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString()))
        {
            other.Open();
            // A transaction that is not deferred takes the write lock at once, so the store cannot
            // write until the rollback.
            using var tx = other.BeginTransaction(deferred: false);
            using (var write = other.CreateCommand())
            {
                write.Transaction = tx;
                write.CommandText = "INSERT INTO user_properties (name, value, time_ms) VALUES ('held', 'x', 0)";
                write.ExecuteNonQuery();
            }
            store.Enqueue(Event("while_locked"));
            Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
            tx.Rollback();
        }
        Assert.Equal(1, store.DroppedCount);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("is locked by another program", StringComparison.Ordinal));

        store.Enqueue(Event("after"));
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(["first", "after"], StoreRows.EventNames(DbPath));
    }

    [Fact]
    public async Task A_damaged_file_is_moved_aside_and_a_new_store_records_the_events()
    {
        Directory.CreateDirectory(_dir);
        // The first byte is 0, whereas an SQLite file begins with the letter S, so the content
        // cannot pass for a database.
        var garbage = Enumerable.Range(0, 8192).Select(i => (byte)(i * 31 % 251)).ToArray();
        File.WriteAllBytes(DbPath, garbage);

        using (var store = Store())
        {
            Assert.True(await store.Opened.WaitAsync(TimeSpan.FromSeconds(10)));
            store.Enqueue(Event("kept"));
            Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        }
        Assert.Equal(["kept"], StoreRows.EventNames(DbPath));
        var aside = Directory.GetFiles(_dir, AnalyticsStoreOptions.FileName + ".damaged-*").Single();
        // The damaged file must survive byte for byte, as its data might still be wanted.
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("is damaged", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_unusable_folder_makes_the_dependency_check_fail_and_events_drop()
    {
        Directory.CreateDirectory(_dir);
        // A plain file stands where the store needs a folder, so the database path below it can
        // never be created.
        var blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "x");
        using var store = new AnalyticsStore(new AnalyticsStoreOptions { DatabasePath = Path.Combine(blocker, "analytics.db") }, _log);
        Assert.False(await store.Opened.WaitAsync(TimeSpan.FromSeconds(10)));
        store.Enqueue(Event("lost"));
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(1, store.DroppedCount);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("cannot be opened", StringComparison.Ordinal));
    }
}
