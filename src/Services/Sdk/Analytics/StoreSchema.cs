using Microsoft.Data.Sqlite;

namespace Vamdra.Sdk.Analytics;

/// <summary>The tables of the event store.</summary>
internal static class StoreSchema
{
    public const int Version = 1;

    // event_params.value has no declared type, so SQLite keeps each value as it was given:
    // text stays text ("5"), integers stay integers, doubles stay reals.
    private const string Create = """
        CREATE TABLE IF NOT EXISTS events (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            name TEXT NOT NULL,
            time_ms INTEGER NOT NULL,
            session TEXT NOT NULL
        );
        CREATE INDEX IF NOT EXISTS events_by_name ON events(name);
        CREATE TABLE IF NOT EXISTS event_params (
            event_id INTEGER NOT NULL REFERENCES events(id) ON DELETE CASCADE,
            position INTEGER NOT NULL,
            name TEXT NOT NULL,
            kind TEXT NOT NULL CHECK (kind IN ('text', 'int', 'double')),
            value,
            PRIMARY KEY (event_id, position)
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS user_properties (
            name TEXT PRIMARY KEY,
            value TEXT NOT NULL,
            time_ms INTEGER NOT NULL
        );
        """;

    public static string KindName(ParameterKind kind) => kind switch
    {
        ParameterKind.Text => "text",
        ParameterKind.Integer => "int",
        _ => "double",
    };

    public static void Ensure(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = Create;
        command.ExecuteNonQuery();
        command.CommandText = "PRAGMA user_version";
        var version = Convert.ToInt32(command.ExecuteScalar() ?? 0L);
        if (version < Version)
        {
            command.CommandText = $"PRAGMA user_version = {Version}";
            command.ExecuteNonQuery();
        }
    }

    public static SqliteConnection Connect(string path, SqliteOpenMode mode, TimeSpan busyTimeout)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            // the file must really close with the connection: a damaged store is moved aside
            Pooling = false,
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(busyTimeout.TotalSeconds)),
        };
        var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"PRAGMA busy_timeout = {(int)busyTimeout.TotalMilliseconds}";
        command.ExecuteNonQuery();
        return connection;
    }

    /// <summary>SQLite result codes of a damaged file (SQLITE_CORRUPT, SQLITE_NOTADB).</summary>
    public static bool IsCorrupt(SqliteException e) => e.SqliteErrorCode is 11 or 26;

    /// <summary>SQLite result codes of a file another connection holds (SQLITE_BUSY, SQLITE_LOCKED).</summary>
    public static bool IsLocked(SqliteException e) => e.SqliteErrorCode is 5 or 6;
}
