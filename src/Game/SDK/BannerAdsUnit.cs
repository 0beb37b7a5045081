namespace Brevanto;

/// <summary>Unit ids of the collapsible banner; empty ids are filled from the setting ads.collapsible_banner_id.</summary>
[Serializable]
public sealed class BannerAdsUnit
{
    public string adUnitAndroid = "";
    public string adUnitIOS = "";

    /// <summary>The id of the platform the game runs on.</summary>
    public string GetIdPlatform() => OperatingSystem.IsIOS() ? adUnitIOS : adUnitAndroid;
}
