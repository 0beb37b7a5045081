namespace Vamdra.Sdk.Analytics;

/// <summary>One event as the analytics store keeps it.</summary>
public sealed class AnalyticsEvent
{
    public AnalyticsEvent(string name, AnalyticsParameter[] parameters, long timeMs, string session)
    {
        Name = name;
        Parameters = parameters;
        TimeMs = timeMs;
        Session = session;
    }

    public string Name { get; }
    public IReadOnlyList<AnalyticsParameter> Parameters { get; }
    /// <summary>When it was logged, in milliseconds since 1970 (UTC).</summary>
    public long TimeMs { get; }
    public string Session { get; }

    public override string ToString() => Parameters.Count == 0 ? Name : $"{Name}({string.Join(", ", Parameters)})";
}
