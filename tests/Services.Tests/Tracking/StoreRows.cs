using Microsoft.Data.Sqlite;

namespace Services.Tests.Tracking;

/// <summary>One stored parameter as SQLite holds it.</summary>
public sealed record StoredParameter(long EventId, string Event, string Name, string Kind, string SqlType, object? Value);

/// <summary>Reads the event store back with plain SQL.</summary>
public static class StoreRows
{
    public static string PathIn(string dataDir) => Path.Combine(dataDir, Vamdra.Sdk.Analytics.AnalyticsStoreOptions.FileName);

    private static SqliteConnection Open(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    public static List<string> EventNames(string path)
    {
        using var c = Open(path);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT name FROM events ORDER BY id";
        using var r = cmd.ExecuteReader();
        var names = new List<string>();
        while (r.Read()) names.Add(r.GetString(0));
        return names;
    }

    public static List<StoredParameter> Parameters(string path)
    {
        using var c = Open(path);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT e.id, e.name, p.name, p.kind, typeof(p.value), p.value FROM event_params p JOIN events e ON e.id = p.event_id ORDER BY e.id, p.position";
        using var r = cmd.ExecuteReader();
        var rows = new List<StoredParameter>();
        while (r.Read()) rows.Add(new StoredParameter(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.IsDBNull(5) ? null : r.GetValue(5)));
        return rows;
    }
}
