namespace Brevanto;

/// <summary>Keys of the remote configuration the game reads.</summary>
public static class RemoteConfigParamater
{
    /// <summary>Whole seconds between two paced interstitials (INT).</summary>
    public const string inter_interval = "Interval";
}
