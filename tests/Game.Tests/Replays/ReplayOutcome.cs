/*
 * Turns the data folder of a run into values that can be compared with those of another run. Read
 * it only after the run has quit, since quitting writes the save.
 */
using Brevanto;
using Microsoft.Data.Sqlite;

namespace Game.Tests.Replays;

/// <summary>What a finished run left in its data folder: the save's bytes and the analytics events without their times and session.</summary>
internal sealed record ReplayOutcome(byte[] Save, IReadOnlyList<string> Events)
{
    public static ReplayOutcome Read(string dataDir)
    {
        var save = File.ReadAllBytes(Path.Combine(dataDir, SaveSystemGame.FolderName, SaveSystemGame.FileName));
        var events = new List<string>();
        var db = Path.Combine(dataDir, Vamdra.Sdk.Analytics.AnalyticsStoreOptions.FileName);
        // Read-only mode never creates or changes the database, and without pooling the file is
        // released on dispose, so the test folder can be deleted afterwards.
        using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString()))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // The left join keeps events without parameters; their NULL becomes an empty string
            // below. Otherwise a row reads as the name, then key=kind:value pairs, fed in by
            // position.
            command.CommandText = """
                SELECT e.name, group_concat(p.name || '=' || p.kind || ':' || p.value, ' ')
                FROM events e LEFT JOIN (SELECT * FROM event_params ORDER BY event_id, position) p ON p.event_id = e.id
                GROUP BY e.id ORDER BY e.id
                """;
            using var reader = command.ExecuteReader();
            while (reader.Read()) events.Add(reader.GetString(0) + " " + (reader.IsDBNull(1) ? "" : reader.GetString(1)));
        }
        // The record's own equality would compare the array and the list by reference, so callers
        // compare Save and Events one by one.
        return new ReplayOutcome(save, events);
    }
}
