/*
 * Turns the SQLite event store into one summary object and prints it as text. Read opens the file
 * read-only, checks that it has the expected tables, runs a query per section and returns an
 * AnalyticsReport holding the results, so WriteTable and ReportChart.Save work from memory with
 * the connection already closed. Most sections are plain counts done in SQL. The funnel is worked
 * out row by row in C#, because what happens to an advertisement after the call to show it is
 * credited to the placement named by that earlier call.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Vamdra.Sdk.Analytics.Report;

/// <summary>How many events named one level, by the number the event carried.</summary>
public sealed record LevelCount(int Level, long Count);

/// <summary>The advertisement funnel of one kind and placement.</summary>
public sealed record FunnelRow(string Kind, string Placement, long Requested, long Shown, long Displayed, long FailedToDisplay, long Rewarded, long Skipped, long Closed);

/// <summary>
/// What the event store holds, summed up: events per name, level starts and failures, and the
/// advertisement funnel per placement. Starts and failures count different things: a start names
/// the level's place in the visit's shuffled play order (1 is the run's first), a failure names
/// the authored level number (level N is levels/L_0NN), so they are kept apart.
/// </summary>
public sealed class AnalyticsReport
{
    /// <summary>
    /// Placement given to a later advertisement step when its session has had no CallShow of the
    /// same kind before it.
    /// </summary>
    public const string Unattributed = "(unknown)";

    /// <summary>
    /// Events whose "level" parameter holds a place in the play order; their counts are added
    /// together, so a place reached through two of these names gets both.
    /// </summary>
    private static readonly string[] StartEvents = ["Challage_Level", "Choose_Level", "play_level"];
    private const string FailEvent = "fail_level";

    public long TotalEvents { get; private init; }
    public long Sessions { get; private init; }
    /// <summary>
    /// Null, like Last, when the store holds no events; WriteTable then leaves the date range out.
    /// </summary>
    public DateTimeOffset? First { get; private init; }
    public DateTimeOffset? Last { get; private init; }
    /// <summary>
    /// Most frequent first; the chart relies on this order when it keeps just the leading names.
    /// </summary>
    public IReadOnlyList<(string Name, long Count)> EventsByName { get; private init; } = [];
    /// <summary>Level starts by place in the play order, counted from 1.</summary>
    public IReadOnlyList<LevelCount> StartsByPlace { get; private init; } = [];
    /// <summary>Level failures by authored level number.</summary>
    public IReadOnlyList<LevelCount> FailsByLevel { get; private init; } = [];
    public IReadOnlyList<FunnelRow> Funnel { get; private init; } = [];
    /// <summary>Sum of "value" over the "ad_impression" events, in US dollars.</summary>
    public double Revenue { get; private init; }

    /// <summary>Reads the store at a path (read-only; the game may be writing to it meanwhile).</summary>
    public static AnalyticsReport Read(string databasePath)
    {
        // A read-only open cannot create the file, so a wrong path is reported here with the path
        // in the message instead of as an SQLite error.
        if (!File.Exists(databasePath)) throw new FileNotFoundException($"There is no event store at {databasePath}.", databasePath);
        // Waits up to five seconds on a lock held by a writer. The connection is not pooled, so
        // the file is released when this method ends.
        using var connection = StoreSchema.Connect(databasePath, SqliteOpenMode.ReadOnly, TimeSpan.FromSeconds(5));
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name IN ('events', 'event_params')";
            // COUNT(*) arrives as a long, and 2 means both tables exist. An SQLite file made for
            // something else stops here instead of failing in a later query.
            if ((long)check.ExecuteScalar()! != 2) throw new InvalidDataException($"{databasePath} is not an event store of the game.");
        }

        long total = 0, sessions = 0;
        DateTimeOffset? first = null, last = null;
        using (var cmd = connection.CreateCommand())
        {
            // An aggregate without GROUP BY returns one row even for an empty table: the counts
            // are then 0 and MIN and MAX are NULL, hence the null checks below.
            cmd.CommandText = "SELECT COUNT(*), COUNT(DISTINCT session), MIN(time_ms), MAX(time_ms) FROM events";
            using var r = cmd.ExecuteReader();
            if (r.Read())
            {
                total = r.GetInt64(0);
                sessions = r.GetInt64(1);
                if (!r.IsDBNull(2)) first = DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(2));
                if (!r.IsDBNull(3)) last = DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(3));
            }
        }

        var byName = new List<(string, long)>();
        using (var cmd = connection.CreateCommand())
        {
            // Equal counts are ordered by name, so the same store gives the same list each time.
            cmd.CommandText = "SELECT name, COUNT(*) AS n FROM events GROUP BY name ORDER BY n DESC, name";
            using var r = cmd.ExecuteReader();
            while (r.Read()) byName.Add((r.GetString(0), r.GetInt64(1)));
        }

        return new AnalyticsReport
        {
            TotalEvents = total,
            Sessions = sessions,
            First = first,
            Last = last,
            EventsByName = byName,
            StartsByPlace = ReadLevels(connection, StartEvents),
            FailsByLevel = ReadLevels(connection, [FailEvent]),
            Funnel = ReadFunnel(connection),
            Revenue = ReadRevenue(connection),
        };
    }

    /// <summary>
    /// Counts the given events by their "level" parameter. The inner join leaves out events that
    /// carry no such parameter, so the counts can add up to less than the number of events.
    /// </summary>
    private static List<LevelCount> ReadLevels(SqliteConnection connection, string[] events)
    {
        // Keeps the levels in ascending order, which the table and the chart take over as it is.
        var counts = new SortedDictionary<int, long>();
        using var cmd = connection.CreateCommand();
        // One placeholder per event name: three names give $e0, $e1 and $e2. The SQL text receives
        // the placeholders and the names themselves are bound as values, so the two loops must use
        // the same index.
        var names = events.Select((_, i) => "$e" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
        cmd.CommandText = "SELECT e.name, p.value FROM events e JOIN event_params p ON p.event_id = e.id AND p.name = $param "
                          + $"WHERE e.name IN ({string.Join(", ", names)})";
        cmd.Parameters.AddWithValue("$param", "level");
        for (int i = 0; i < events.Length; i++) cmd.Parameters.AddWithValue(names[i], events[i]);
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            // the level arrives as an integer or as its decimal text, by event
            var raw = r.IsDBNull(1) ? null : r.GetValue(1);
            // The integer 5 and the text " 5 " both count as level 5. NULL, a real number, text
            // such as "five" and numbers outside the int range are skipped.
            int level;
            if (raw is long l && l is >= int.MinValue and <= int.MaxValue) level = (int)l;
            else if (raw is string s && int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed)) level = parsed;
            else continue;
            counts[level] = counts.GetValueOrDefault(level) + 1;
        }
        return counts.Select(kv => new LevelCount(kv.Key, kv.Value)).ToList();
    }

    /// <summary>
    /// Running totals of one funnel row. It is a class so that an increment through the returned
    /// reference changes the entry held in the dictionary.
    /// </summary>
    private sealed class Steps
    {
        public long Requested, Shown, Displayed, Failed, Rewarded, Skipped, Closed;
    }

    /// <summary>
    /// Builds a row per kind and placement. PassedLogic and CallShow are counted under their own
    /// placement, the later steps under the placement of the latest CallShow. For example,
    /// AdsInter_CallShow with placement "win" followed by AdsInter_Displayed in the same session
    /// adds one to Shown and one to Displayed of Interstitial/"win".
    /// </summary>
    private static List<FunnelRow> ReadFunnel(SqliteConnection connection)
    {
        var rows = new Dictionary<(string kind, string placement), Steps>();
        Steps Row(string kind, string placement)
        {
            // Creates the row on first use, so a placement appears in the report as soon as any
            // counted step names it.
            if (!rows.TryGetValue((kind, placement), out var f)) rows[(kind, placement)] = f = new Steps();
            return f;
        }

        using var cmd = connection.CreateCommand();
        // The left join keeps events without a placement, which the later steps may well be.
        // Ordering by session and then id is what makes the attribution work: each session's
        // events come together and in the order they were stored.
        cmd.CommandText = "SELECT e.session, e.name, p.value FROM events e "
                          + "LEFT JOIN event_params p ON p.event_id = e.id AND p.name = $param "
                          // '!' escapes the '_' that LIKE would take for any character
                          + "WHERE e.name LIKE $inter ESCAPE '!' OR e.name LIKE $reward ESCAPE '!' OR e.name LIKE $open ESCAPE '!' "
                          + "ORDER BY e.session, e.id";
        cmd.Parameters.AddWithValue("$param", "placement");
        cmd.Parameters.AddWithValue("$inter", "AdsInter!_%");
        cmd.Parameters.AddWithValue("$reward", "AdsReward!_%");
        cmd.Parameters.AddWithValue("$open", "AdsAOA!_%");

        string? session = null;
        // Placement of the latest CallShow per kind, within the session being read.
        var current = new Dictionary<string, string>();
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var s = r.GetString(0);
            // Forgets the shown placements when the session changes, so an advertisement of one
            // session is not credited with the steps of the next.
            if (s != session) { session = s; current.Clear(); }
            var name = r.GetString(1);
            // A missing or NULL placement becomes an empty string. On PassedLogic and CallShow
            // that makes a row with an empty placement, which is separate from Unattributed.
            var placement = r.IsDBNull(2) ? "" : Convert.ToString(r.GetValue(2), CultureInfo.InvariantCulture) ?? "";
            // The WHERE patterns require an underscore after the prefix, so the index is found:
            // "AdsReward_Skip" splits into "AdsReward" and "Skip".
            int cut = name.IndexOf('_');
            // AdsAOA takes the default arm. A further prefix added to the query needs its own arm
            // here, or its events are counted as App open.
            var kind = name[..cut] switch { "AdsInter" => "Interstitial", "AdsReward" => "Rewarded", _ => "App open" };
            var step = name[(cut + 1)..];
            // The placement stays current after Closed, until the next CallShow of that kind or
            // the end of the session.
            string Attributed() => current.TryGetValue(kind, out var p) ? p : Unattributed;
            // Steps not listed here are ignored and create no row.
            switch (step)
            {
                case "PassedLogic": Row(kind, placement).Requested++; break;
                case "CallShow":
                    // Stored per kind, so showing an interstitial does not change where the steps
                    // of a rewarded advertisement go.
                    current[kind] = placement;
                    Row(kind, placement).Shown++;
                    break;
                case "Displayed": Row(kind, Attributed()).Displayed++; break;
                case "FailedToDisplay": Row(kind, Attributed()).Failed++; break;
                case "ReceivedReward": Row(kind, Attributed()).Rewarded++; break;
                case "Skip": Row(kind, Attributed()).Skipped++; break;
                case "Closed": Row(kind, Attributed()).Closed++; break;
            }
        }
        // Ordinal sorting keeps the row order the same under every system language.
        return rows
            .OrderBy(kv => kv.Key.kind, StringComparer.Ordinal).ThenBy(kv => kv.Key.placement, StringComparer.Ordinal)
            .Select(kv => new FunnelRow(kv.Key.kind, kv.Key.placement, kv.Value.Requested, kv.Value.Shown, kv.Value.Displayed, kv.Value.Failed, kv.Value.Rewarded, kv.Value.Skipped, kv.Value.Closed))
            .ToList();
    }

    private static double ReadRevenue(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        // TOTAL gives 0.0 when no row matches, where SUM would give NULL. The condition on kind
        // limits the sum to parameters stored as doubles.
        cmd.CommandText = "SELECT TOTAL(p.value) FROM events e JOIN event_params p ON p.event_id = e.id AND p.name = $param AND p.kind = $kind WHERE e.name = $event";
        cmd.Parameters.AddWithValue("$param", "value");
        cmd.Parameters.AddWithValue("$kind", "double");
        cmd.Parameters.AddWithValue("$event", "ad_impression");
        return Convert.ToDouble(cmd.ExecuteScalar() ?? 0.0, CultureInfo.InvariantCulture);
    }

    /// <summary>The report as text tables.</summary>
    public void WriteTable(TextWriter o)
    {
        var inv = CultureInfo.InvariantCulture;
        // Times are shown in the time zone of the machine that prints the report; the text stays
        // empty when the store has no events.
        var span = First is { } f && Last is { } l
            ? string.Create(inv, $", {f.ToLocalTime():yyyy-MM-dd HH:mm} to {l.ToLocalTime():yyyy-MM-dd HH:mm}")
            : "";
        o.WriteLine(string.Create(inv, $"{TotalEvents} events in {Sessions} session{(Sessions == 1 ? "" : "s")}{span}; advertising revenue {Revenue:0.0000} USD."));
        o.WriteLine();

        Table(o, "Events", ["event", "count"], EventsByName.Select(e => new[] { e.Name, e.Count.ToString(inv) }));
        Table(o, "Level starts, by place in the play order (1 is the run's first level)", ["place", "starts"],
            StartsByPlace.Select(l => new[] { l.Level.ToString(inv), l.Count.ToString(inv) }));
        Table(o, "Level failures, by level number (level N is levels/L_0NN)", ["level", "fails"],
            FailsByLevel.Select(l => new[] { l.Level.ToString(inv), l.Count.ToString(inv) }));
        // Rewarded and skipped are printed as "-" for the other kinds, to tell "does not apply"
        // from a count of zero.
        Table(o, "Advertisements", ["kind", "placement", "asked", "shown", "displayed", "failed", "rewarded", "skipped", "closed"],
            Funnel.Select(r => new[]
            {
                r.Kind, r.Placement, r.Requested.ToString(inv), r.Shown.ToString(inv), r.Displayed.ToString(inv), r.FailedToDisplay.ToString(inv),
                r.Kind == "Rewarded" ? r.Rewarded.ToString(inv) : "-", r.Kind == "Rewarded" ? r.Skipped.ToString(inv) : "-", r.Closed.ToString(inv),
            }));
    }

    /// <summary>
    /// Prints a title, a header, a rule and the rows, with each column as wide as its longest cell.
    /// Every row must have as many cells as the header, and the header at least two.
    /// </summary>
    private static void Table(TextWriter o, string title, string[] header, IEnumerable<string[]> rows)
    {
        // The rows are gone through several times below, so the lazy query is run once here.
        var all = rows.ToList();
        o.WriteLine(title);
        // Returning early also protects the width calculation, since Max over no rows would throw.
        if (all.Count == 0)
        {
            o.WriteLine("  (none)");
            o.WriteLine();
            return;
        }
        var widths = header.Select((h, i) => Math.Max(h.Length, all.Max(r => r[i].Length))).ToArray();
        // Names are padded on the right and numbers on the left, so digits line up: 12 under
        // "count" becomes "   12". The second column counts as a name only when its heading is
        // "placement".
        string Line(string[] cells) => "  " + string.Join("  ", cells.Select((c, i) => i == 0 || (i == 1 && header[1] == "placement") ? c.PadRight(widths[i]) : c.PadLeft(widths[i])));
        o.WriteLine(Line(header));
        o.WriteLine("  " + string.Join("  ", widths.Select(w => new string('-', w))));
        foreach (var r in all) o.WriteLine(Line(r));
        o.WriteLine();
    }
}
