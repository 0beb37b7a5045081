using Engine;

namespace Brevanto;

/// <summary>The session's pacing value: seconds between two paced interstitials, as last read from remote configuration.</summary>
[Serializable]
public class GameConfig
{
    public int inter_interval;

    /// <summary>Reads the remote "Interval" and hands it to the ad pacing.</summary>
    public void GetRemoteConfig()
    {
        if (SessionLinks.Current.Services is not { } services)
        {
            Log.Warning($"No remote configuration: the interstitial interval stays at {inter_interval} s.");
            return;
        }
        inter_interval = services.GetInt(RemoteConfigParamater.inter_interval);
        services.SetInterstitialInterval(inter_interval);
    }
}
