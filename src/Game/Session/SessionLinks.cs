using Engine;

namespace Brevanto;

/// <summary>The analytics, remote values and ad pacing the session uses.</summary>
public interface ISessionServices
{
    void TrackEvent(string eventName, string paramName, int paramValue);

    void TrackLevelFail(int level, int playTime);

    /// <summary>The remote integer under a key.</summary>
    int GetInt(string key);

    /// <summary>Sets the minimum seconds between two paced interstitials.</summary>
    void SetInterstitialInterval(float seconds);
}

/// <summary>
/// Where the session finds the services of its world. They are optional: with none plugged in,
/// the session plays on without sending anything.
/// </summary>
public sealed class SessionLinks
{
    public ISessionServices? Services;

    public static SessionLinks Current => World.Current.Statics<SessionLinks>();
}
