using Microsoft.Data.Sqlite;

namespace Services.Tests.Tracking;

/// <summary>One stored parameter as SQLite holds it.</summary>
public sealed record StoredParameter(long EventId, string Event, string Name, string Kind, string SqlType, object? Value);

/// <summary>Reads the event store back with plain SQL.</summary>
public static class StoreRows
{
    public static string PathIn(string dataDir) => Path.Combine(dataDir, Vamdra.Sdk.Analytics.AnalyticsStoreOptions.FileName);

    public static List<string> EventNames(string path)
        => Read(path, "SELECT name FROM events ORDER BY id", r => r.GetString(0));

    public static List<StoredParameter> Parameters(string path)
        => Read(path, "SELECT e.id, e.name, p.name, p.kind, typeof(p.value), p.value FROM event_params p JOIN events e ON e.id = p.event_id ORDER BY e.id, p.position",
            r => new StoredParameter(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.IsDBNull(5) ? null : r.GetValue(5)));

    /// <summary>Every row of a query on the store opened read-only, each turned into a value.</summary>
    private static List<T> Read<T>(string path, string sql, Func<SqliteDataReader, T> row)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var rows = new List<T>();
        while (r.Read()) rows.Add(row(r));
        return rows;
    }
}
