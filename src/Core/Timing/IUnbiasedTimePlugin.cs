namespace Vamdra.Core.Runtime.Timing;

/// <summary>
/// A device-side clock that the player cannot move: what <see cref="UnbiasedTime"/> asks of it.
/// Only the phone build has one; elsewhere the device clock is trusted as it is.
/// </summary>
public interface IUnbiasedTimePlugin
{
    void SessionStart();
    void SessionEnd();

    /// <summary>Whole seconds by which the device clock runs ahead of the plug-in's own clock.</summary>
    long GetTimeOffset();

    /// <summary>True while the plug-in has no clock of its own and is using the device time.</summary>
    bool IsUsingSystemTime();
}
