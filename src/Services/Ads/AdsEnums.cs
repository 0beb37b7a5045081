/*
 * Names the advertisement kinds, network modules and banner places; BannerPos values double as
 * indexes into ApplovinModule's Positions table.
 */
namespace Vamdra.Ads;

public enum AdsType : byte
{
    Banner = 0,
    Interstitial = 1,
    Rewarded = 2,
    AppOpen = 3,
    MREC = 4,
}

public enum AdsModuleType : byte
{
    ApplovinMax = 0,
    YodoAds = 1,
}

public enum BannerPos
{
    TopCenter = 0,
    BottomCenter = 1,
    TopLeft = 2,
    TopRight = 3,
    Centered = 4,
    CenterLeft = 5,
    CenterRight = 6,
    BottomLeft = 7,
    BottomRight = 8,
}
