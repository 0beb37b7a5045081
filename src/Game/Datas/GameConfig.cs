using Engine;
using Vamdra.Ads;
using Vamdra.RemoteConfig;

namespace Brevanto;

/// <summary>The session's pacing value: seconds between two paced interstitials, as last read from remote configuration.</summary>
[Serializable]
public class GameConfig
{
    public int inter_interval;

    /// <summary>Reads the remote "Interval" and hands it to the ad pacing.</summary>
    public void GetRemoteConfig()
    {
        if (RemoteConfigManager.Instance is not { } remote)
        {
            Log.Warning($"No remote configuration: the interstitial interval stays at {inter_interval} s.");
            return;
        }
        inter_interval = remote.GetInt(RemoteConfigParamater.inter_interval);
        if (AdManager.Instance is { } ads) ads.adsConfig.inter_ads_interval_time = inter_interval;
        else Log.Warning($"No ad manager: the interstitial interval of {inter_interval} s is not applied.");
    }
}
