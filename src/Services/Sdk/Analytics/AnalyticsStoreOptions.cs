namespace Vamdra.Sdk.Analytics;

/// <summary>Where the event store lives and how it writes.</summary>
public sealed class AnalyticsStoreOptions
{
    public const string FileName = "analytics.db";

    /// <summary>The database file.</summary>
    public required string DatabasePath { get; init; }

    /// <summary>Most events kept; the oldest are dropped beyond it.</summary>
    public int MaxEvents { get; init; } = 100_000;

    /// <summary>Most events written in one transaction.</summary>
    public int BatchSize { get; init; } = 512;

    /// <summary>How long events may wait in memory before they are written.</summary>
    public TimeSpan FlushInterval { get; init; } = TimeSpan.FromMilliseconds(250);

    /// <summary>Most events waiting in memory; more are dropped (the writer cannot keep up or the disk is gone).</summary>
    public int MaxPending { get; init; } = 50_000;

    /// <summary>How long a write waits for a database locked by another program.</summary>
    public TimeSpan BusyTimeout { get; init; } = TimeSpan.FromSeconds(2);
}
