/*
 * Moves analytics events from any calling thread into SQLite through two in-memory queues and one
 * writer thread. Callers enqueue and return; the writer wakes on a signal or after the flush
 * interval, takes up to a batch of events plus the waiting properties, and commits them in one
 * transaction. The connection, the commands, the batch and the row count belong to the writer
 * thread alone and have no lock. Callers and writer share only the queues, the wake signal, the
 * stop flag and the interlocked counters, from which Flush learns when earlier work is done.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Engine;
using Microsoft.Data.Sqlite;

namespace Vamdra.Sdk.Analytics;

/// <summary>
/// Writes events to a local SQLite database (WAL) on a thread of its own. Callers only queue:
/// <see cref="Enqueue"/> never touches the disk. Batches are written in one transaction each; past
/// <see cref="AnalyticsStoreOptions.MaxEvents"/> the oldest events are deleted. A database another
/// program holds locked costs the batch (logged); a damaged one is moved aside and a new one started.
/// </summary>
public sealed class AnalyticsStore : IDisposable
{
    private readonly AnalyticsStoreOptions _options;
    private readonly Logger _log;
    private readonly ConcurrentQueue<AnalyticsEvent> _events = new();
    private readonly ConcurrentQueue<(string name, string value, long timeMs)> _properties = new();
    private readonly ManualResetEventSlim _wake = new(false);
    /// <summary>
    /// Continuations run asynchronously so that code awaiting Opened does not run on the writer
    /// thread and hold up writing.
    /// </summary>
    private readonly TaskCompletionSource<bool> _opened = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly object _progressGate = new();
    private readonly Thread _thread;
    /// <summary>
    /// Reused for every batch and kept filled until the next pass of Drain, because a retry writes
    /// it again and Progress needs its count.
    /// </summary>
    private readonly List<AnalyticsEvent> _batch = new();

    private long _enqueued;   // events and properties accepted or refused by Enqueue
    private long _processed;  // of those, written or dropped by the writer
    /// <summary>
    /// Counts waiting events only; user properties are neither counted here nor limited by
    /// MaxPending.
    /// </summary>
    private int _pending;
    private volatile bool _stopping;
    private long _written;
    private long _dropped;

    private SqliteConnection? _connection;
    private SqliteCommand? _insertEvent, _insertParam, _setProperty, _trim;
    /// <summary>
    /// Rows in the events table, counted once when the database opens and then kept up to date in
    /// memory, which spares a COUNT query per batch.
    /// </summary>
    private long _rowCount;
    /// <summary>
    /// Once true, EnsureOpen makes no further attempt to open the database, and later batches are
    /// dropped.
    /// </summary>
    private bool _unusable;
    /// <summary>
    /// Earliest tick count at which EnsureOpen may try again after the database was found locked.
    /// </summary>
    private long _retryOpenAt;
    private long _nextLockWarningAt;
    private int _droppedSinceWarning;
    private bool _overflowWarned;

    public AnalyticsStore(AnalyticsStoreOptions options, Logger log)
    {
        _options = options ?? throw new ArgumentNullException(nameof(options));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        // A background thread does not keep the process alive, so Dispose has to wait for the last
        // write. It starts at the end of the constructor because Run uses the options and the
        // logger at once.
        _thread = new Thread(Run) { IsBackground = true, Name = "Analytics store" };
        _thread.Start();
    }

    public string DatabasePath => _options.DatabasePath;

    /// <summary>Completes (off the main thread) once the database was opened: true when it can be written.</summary>
    public Task<bool> Opened => _opened.Task;

    /// <summary>Events written so far.</summary>
    public long WrittenCount => Interlocked.Read(ref _written);

    /// <summary>Events lost so far (locked or unusable database, or too many waiting).</summary>
    public long DroppedCount => Interlocked.Read(ref _dropped);

    /// <summary>Events waiting to be written.</summary>
    public int PendingCount => Volatile.Read(ref _pending);

    /// <summary>Queues an event; safe from any thread, never blocks on the disk.</summary>
    public void Enqueue(AnalyticsEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (_stopping) return;
        // Raised before the event is queued, so the writer cannot subtract an event that was not
        // yet added. With MaxPending 1000, the 1001st waiting event is refused and the increment
        // is taken back.
        int pending = Interlocked.Increment(ref _pending);
        if (pending > _options.MaxPending)
        {
            Interlocked.Decrement(ref _pending);
            Interlocked.Increment(ref _dropped);
            if (!_overflowWarned)
            {
                _overflowWarned = true;
                _log.Warning($"Analytics: more than {_options.MaxPending} events are waiting to be written; new ones are dropped until the store catches up.");
            }
            return;
        }
        // Comes after the overflow check: a refused event never reaches the writer, so counting it
        // would leave Flush waiting for progress that cannot come. It also comes before queuing,
        // so the processed count cannot run ahead of this one.
        Interlocked.Increment(ref _enqueued);
        _events.Enqueue(e);
        // Testing for equality signals when the backlog reaches a full batch, not for each event
        // beyond it. Smaller backlogs wait for the flush interval or for another signal.
        if (pending == _options.BatchSize) _wake.Set();
    }

    /// <summary>Queues a user property (name to value, the latest wins).</summary>
    public void EnqueueUserProperty(string name, string value, long timeMs)
    {
        if (_stopping) return;
        Interlocked.Increment(ref _enqueued);
        _properties.Enqueue((name, value, timeMs));
        _wake.Set();
    }

    /// <summary>Waits until everything queued before the call is written (or dropped). False on time-out.</summary>
    public bool Flush(TimeSpan timeout)
    {
        // Fixes the goal at the time of the call, so a steady stream of new events cannot move it
        // further away.
        long target = Interlocked.Read(ref _enqueued);
        if (Interlocked.Read(ref _processed) >= target) return true;
        if (!_thread.IsAlive) return false;
        _wake.Set();
        var deadline = DateTime.UtcNow + timeout;
        lock (_progressGate)
        {
            // The count is tested under the gate, and Progress raises it before pulsing under the
            // same gate. A pulse therefore cannot slip in between the test and the wait. The loop
            // tests again after each wake-up, since one batch may not reach the target.
            while (Interlocked.Read(ref _processed) < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !_thread.IsAlive) return false;
                Monitor.Wait(_progressGate, left);
            }
        }
        return true;
    }

    /// <summary>Writes what is queued (waiting at most a few seconds) and closes the database.</summary>
    public void Dispose()
    {
        if (_stopping) return;
        // The flag is set before the signal, so the writer sees it when it wakes and does one last
        // drain.
        _stopping = true;
        _wake.Set();
        if (!_thread.Join(TimeSpan.FromSeconds(5)))
            _log.Warning("Analytics: the store did not finish writing in time; the last events may be lost.");
        _wake.Dispose();
    }

    // ---- the writer thread ----

    private void Run()
    {
        try
        {
            Open();
            // Reports the first attempt to open only. If the database was locked then, Opened
            // stays false even if a later retry succeeds.
            _opened.TrySetResult(_connection is not null);
            while (true)
            {
                // The flag is read before Drain and acted on after it, so whatever was queued
                // before the stop was seen still gets its write attempt.
                bool stop = _stopping;
                if (!stop)
                {
                    _wake.Wait(_options.FlushInterval);
                    // Reset comes before Drain. A signal that arrives during the drain then stays
                    // set and starts the next pass at once; resetting afterwards could erase it.
                    _wake.Reset();
                    stop = _stopping;
                }
                Drain();
                if (stop) break;
            }
        }
        catch (Exception e)
        {
            _log.Error($"Analytics: the store stopped ({e.GetType().Name}: {e.Message}); events are no longer recorded.");
            _opened.TrySetResult(false);
        }
        finally
        {
            Close();
            // nothing more will be written: let waiting flushes return
            lock (_progressGate) Monitor.PulseAll(_progressGate);
        }
    }

    private void Drain()
    {
        // Repeats until both queues are empty: with a batch size of 512, 1200 waiting events go
        // out as 512, 512 and 176.
        while (true)
        {
            _batch.Clear();
            while (_batch.Count < _options.BatchSize && _events.TryDequeue(out var e)) _batch.Add(e);
            bool hasProperties = !_properties.IsEmpty;
            if (_batch.Count == 0 && !hasProperties) return;
            Interlocked.Add(ref _pending, -_batch.Count);
            int properties = WriteBatch();
            // Dropped items count as processed as well, otherwise a Flush would wait for them
            // until its time-out.
            Progress(_batch.Count + properties);
        }
    }

    private void Progress(int count)
    {
        Interlocked.Add(ref _processed, count);
        lock (_progressGate) Monitor.PulseAll(_progressGate);
    }

    /// <summary>Writes the batch and the queued properties; returns how many properties it took.</summary>
    private int WriteBatch()
    {
        // Properties leave the queue once and stay in this list, so the second attempt can write
        // them again with the batch.
        var props = new List<(string name, string value, long timeMs)>();
        while (_properties.TryDequeue(out var p)) props.Add(p);

        // The second attempt exists for a database found damaged while writing: SetAside closes
        // and moves it, EnsureOpen starts a new one, and the same batch goes there. Other failures
        // give the batch up at once, so that the writer moves on to newer events.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            if (!EnsureOpen())
            {
                Drop(_batch.Count, "the store cannot be opened");
                return props.Count;
            }
            try
            {
                Write(props);
                Interlocked.Add(ref _written, _batch.Count);
                return props.Count;
            }
            catch (SqliteException e) when (StoreSchema.IsCorrupt(e) && attempt == 0)
            {
                SetAside(e.Message);
            }
            catch (SqliteException e) when (StoreSchema.IsLocked(e))
            {
                // The connection stays open, so the next batch simply tries again.
                DropLocked(_batch.Count);
                return props.Count;
            }
            catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
            {
                _log.Error($"Analytics: {_batch.Count} events could not be written to {_options.DatabasePath} ({e.Message}); they were dropped.");
                Interlocked.Add(ref _dropped, _batch.Count);
                return props.Count;
            }
        }
        Drop(_batch.Count, "the store is damaged");
        return props.Count;
    }

    private void Write(List<(string name, string value, long timeMs)> props)
    {
        var connection = _connection!;
        // Unless Commit is reached, disposing the transaction rolls everything back, so a failed
        // batch leaves no partial rows and can be written again without duplicates.
        using var tx = connection.BeginTransaction();
        foreach (var e in _batch)
        {
            _insertEvent!.Transaction = tx;
            _insertEvent.Parameters["$name"].Value = e.Name;
            _insertEvent.Parameters["$time"].Value = e.TimeMs;
            _insertEvent.Parameters["$session"].Value = e.Session;
            // RETURNING id makes the insert yield the new row's key, which links the parameter
            // rows to their event.
            long id = (long)_insertEvent.ExecuteScalar()!;
            var ps = e.Parameters;
            for (int i = 0; i < ps.Count; i++)
            {
                var p = ps[i];
                _insertParam!.Transaction = tx;
                _insertParam.Parameters["$event"].Value = id;
                _insertParam.Parameters["$position"].Value = i;
                _insertParam.Parameters["$name"].Value = p.Name;
                _insertParam.Parameters["$kind"].Value = StoreSchema.KindName(p.Kind);
                _insertParam.Parameters["$value"].Value = p.Value;
                _insertParam.ExecuteNonQuery();
            }
        }
        foreach (var (name, value, timeMs) in props)
        {
            _setProperty!.Transaction = tx;
            _setProperty.Parameters["$name"].Value = name;
            _setProperty.Parameters["$value"].Value = value;
            _setProperty.Parameters["$time"].Value = timeMs;
            _setProperty.ExecuteNonQuery();
        }
        // Works out the total after this batch and deletes the surplus by lowest id. With a cap of
        // 100,000, 99,900 rows and a batch of 512 make 100,412, so 412 go.
        long count = _rowCount + _batch.Count;
        if (count > _options.MaxEvents)
        {
            _trim!.Transaction = tx;
            _trim.Parameters["$excess"].Value = count - _options.MaxEvents;
            _trim.ExecuteNonQuery();
            count = _options.MaxEvents;
        }
        tx.Commit();
        // Updated only after the commit, so a rolled-back batch leaves the count matching the
        // table.
        _rowCount = count;
    }

    /// <summary>
    /// Counts every loss but warns at most once in ten seconds. Losses of 3, 5 and 2 events at
    /// seconds 0, 4 and 11 give two warnings, for 3 and then for 7.
    /// </summary>
    private void Drop(int count, string why)
    {
        if (count == 0) return;
        Interlocked.Add(ref _dropped, count);
        _droppedSinceWarning += count;
        long now = Environment.TickCount64;
        if (now < _nextLockWarningAt) return;
        _nextLockWarningAt = now + 10_000;
        _log.Warning($"Analytics: {_droppedSinceWarning} events were dropped: {why}.");
        _droppedSinceWarning = 0;
    }

    private void DropLocked(int count)
        => Drop(count, $"{_options.DatabasePath} is locked by another program");

    // ---- opening, closing, setting aside ----

    private bool EnsureOpen()
    {
        if (_connection is not null) return true;
        // Waiting out the retry time keeps the writer from spending the busy time-out on a locked
        // file for each batch.
        if (_unusable || Environment.TickCount64 < _retryOpenAt) return false;
        Open();
        return _connection is not null;
    }

    /// <summary>
    /// Tries to open the database, and once more after a damaged file was set aside. A lock is
    /// taken as passing and allows a retry five seconds later; other listed errors, or damage met
    /// again, end recording for this run. The outcome shows in _connection, not in an exception.
    /// </summary>
    private void Open()
    {
        for (int attempt = 0; attempt < 2; attempt++)
        {
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(_options.DatabasePath));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                OpenConnection();
                return;
            }
            catch (SqliteException e) when (StoreSchema.IsCorrupt(e) && attempt == 0)
            {
                SetAside(e.Message);
            }
            catch (DamagedStoreException e) when (attempt == 0)
            {
                SetAside(e.Message);
            }
            catch (SqliteException e) when (StoreSchema.IsLocked(e))
            {
                Close();
                _retryOpenAt = Environment.TickCount64 + 5_000;
                _log.Warning($"Analytics: {_options.DatabasePath} is locked by another program; events are dropped until it is free.");
                return;
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or DamagedStoreException or ArgumentException or NotSupportedException)
            {
                Close();
                _unusable = true;
                _log.Error($"Analytics: the event store {_options.DatabasePath} cannot be opened ({e.Message}); events are not recorded in this run.");
                return;
            }
        }
    }

    private void OpenConnection()
    {
        Close();
        var connection = StoreSchema.Connect(_options.DatabasePath, SqliteOpenMode.ReadWriteCreate, _options.BusyTimeout);
        // Stored before the checks below, so that Close in the error handlers can dispose a
        // connection that fails them.
        _connection = connection;
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "PRAGMA quick_check";
            // A sound database answers with the single row "ok"; otherwise the first row describes
            // a problem and becomes the reason in the log.
            var check = command.ExecuteScalar() as string;
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                throw new DamagedStoreException($"integrity check: {check}");
            command.CommandText = "PRAGMA journal_mode = WAL";
            command.ExecuteScalar();
            // SQLite keeps these two settings per connection, so they have to be set on each open,
            // whereas WAL mode is remembered in the file.
            command.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON;";
            command.ExecuteNonQuery();
        }
        StoreSchema.Ensure(connection);
        using (var count = connection.CreateCommand())
        {
            count.CommandText = "SELECT COUNT(*) FROM events";
            _rowCount = (long)count.ExecuteScalar()!;
        }

        // The four commands are built once per connection; Write changes only their parameter
        // values and transaction.
        _insertEvent = connection.CreateCommand();
        _insertEvent.CommandText = "INSERT INTO events (name, time_ms, session) VALUES ($name, $time, $session) RETURNING id";
        _insertEvent.Parameters.Add("$name", SqliteType.Text);
        _insertEvent.Parameters.Add("$time", SqliteType.Integer);
        _insertEvent.Parameters.Add("$session", SqliteType.Text);

        _insertParam = connection.CreateCommand();
        _insertParam.CommandText = "INSERT INTO event_params (event_id, position, name, kind, value) VALUES ($event, $position, $name, $kind, $value)";
        _insertParam.Parameters.Add("$event", SqliteType.Integer);
        _insertParam.Parameters.Add("$position", SqliteType.Integer);
        _insertParam.Parameters.Add("$name", SqliteType.Text);
        _insertParam.Parameters.Add("$kind", SqliteType.Text);
        // no declared type: the value goes in as the text, integer or real it is
        _insertParam.Parameters.Add(new SqliteParameter { ParameterName = "$value" });

        _setProperty = connection.CreateCommand();
        _setProperty.CommandText = "INSERT INTO user_properties (name, value, time_ms) VALUES ($name, $value, $time) "
                                   + "ON CONFLICT(name) DO UPDATE SET value = excluded.value, time_ms = excluded.time_ms";
        _setProperty.Parameters.Add("$name", SqliteType.Text);
        _setProperty.Parameters.Add("$value", SqliteType.Text);
        _setProperty.Parameters.Add("$time", SqliteType.Integer);

        _trim = connection.CreateCommand();
        _trim.CommandText = "DELETE FROM events WHERE id IN (SELECT id FROM events ORDER BY id LIMIT $excess)";
        _trim.Parameters.Add("$excess", SqliteType.Integer);
    }

    private void SetAside(string reason)
    {
        // The connection must be closed first, as an open file may refuse to be moved.
        Close();
        var path = _options.DatabasePath;
        var aside = path + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            if (File.Exists(path)) File.Move(path, aside, overwrite: true);
            // The WAL and shared-memory files belong to the old database and move with it, since a
            // new database must not meet them under its own name.
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix, overwrite: true);
            _log.Error($"Analytics: the event store {path} is damaged ({reason}); it was moved to {aside} and a new store was started.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unusable = true;
            _log.Error($"Analytics: the event store {path} is damaged ({reason}) and cannot be moved aside ({e.Message}); events are not recorded in this run.");
        }
    }

    /// <summary>
    /// Can be called repeatedly or after a half-finished open, since each field may be null. The
    /// null connection afterwards is what makes EnsureOpen open again.
    /// </summary>
    private void Close()
    {
        _insertEvent?.Dispose();
        _insertParam?.Dispose();
        _setProperty?.Dispose();
        _trim?.Dispose();
        _insertEvent = _insertParam = _setProperty = _trim = null;
        _connection?.Dispose();
        _connection = null;
    }

    private sealed class DamagedStoreException(string message) : Exception(message);
}
