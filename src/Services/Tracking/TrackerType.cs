namespace Vamdra.Tracking;

/// <summary>Which trackers the tracking manager makes; only <see cref="Firebase"/> makes one.</summary>
public enum TrackerType : byte
{
    Firebase = 0,
    Facebook = 1,
    GameAnalytic = 2,
}
