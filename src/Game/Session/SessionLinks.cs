using Engine;

namespace Brevanto;

/// <summary>The screens a running level and the game manager drive.</summary>
public interface ISessionScreens
{
    /// <summary>Prepares and shows the in-game HUD for a level that was just created.</summary>
    void ShowGamePlay();

    /// <summary>Shows the seconds left on the HUD.</summary>
    void DisplayTime(float time);

    /// <summary>Hides the HUD; the camera overlay stays on.</summary>
    void CloseGamePlay();

    /// <summary>Switches the camera overlay off.</summary>
    void OffWebCam();

    /// <summary>Opens the win screen with the screenshot just taken.</summary>
    void ShowWin();

    /// <summary>Opens the lose screen.</summary>
    void ShowLose();
}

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
/// Where the session finds the screen registry and the services of its world. Each is optional:
/// with none plugged in, the session plays on without showing or sending anything.
/// </summary>
public sealed class SessionLinks
{
    public ISessionScreens? Screens;
    public ISessionServices? Services;

    public static SessionLinks Current => World.Current.Statics<SessionLinks>();
}
