namespace Brevanto;

/// <summary>Remote-configuration keys the session reads.</summary>
public static class RemoteConfigParamater
{
    /// <summary>Seconds between two paced interstitials.</summary>
    public const string inter_interval = "Interval";
}
