using Engine;

namespace Vamdra.Core.Runtime.Timing;

/// <summary>
/// The local time corrected by the device-clock plug-in, so moving the device clock does not fool
/// timers. Without a plug-in (every platform but the phone) the offset stays 0 and
/// <see cref="Now"/> is the device time.
/// </summary>
public sealed class UnbiasedTime : Behaviour
{
    private sealed class Slot
    {
        public UnbiasedTime? instance;
    }

    /// <summary>Seconds by which the device clock runs ahead of the plug-in's.</summary>
    public long timeOffset;

    /// <summary>The device clock.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The device-clock plug-in, or null where there is none.</summary>
    public IUnbiasedTimePlugin? Plugin { get; set; } = OperatingSystem.IsAndroid() ? new MonotonicClockPlugin() : null;

    /// <summary>The world's instance, made on first use on an object that survives scene loads.</summary>
    public static UnbiasedTime Instance
    {
        get
        {
            var slot = World.Current.Statics<Slot>();
            if (!slot.instance.IsAlive())
            {
                var go = new GameObject("UnbiasedTimeSingleton");
                EngineObject.DontDestroyOnLoad(go);
                slot.instance = go.AddComponent<UnbiasedTime>();
            }
            return slot.instance;
        }
    }

    protected override void Awake()
    {
        SessionStart();
        UpdateTimeOffset();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SessionEnd();
        else
        {
            SessionStart();
            UpdateTimeOffset();
        }
    }

    protected override void OnApplicationQuit() => SessionEnd();

    public DateTime Now() => Clock.GetLocalNow().DateTime.AddSeconds(-timeOffset);

    public void UpdateTimeOffset()
    {
        if (Plugin is null) return;
        try { timeOffset = Plugin.GetTimeOffset(); }
        catch (Exception e) { Log.Warning("Unbiased time offset unavailable: " + e.Message); }
    }

    public bool IsUsingSystemTime()
    {
        if (Plugin is null) return true;
        try { return Plugin.IsUsingSystemTime(); }
        catch (Exception) { return true; }
    }

    public void SessionStart()
    {
        try { Plugin?.SessionStart(); }
        catch (Exception e) { Log.Warning("Unbiased time session start failed: " + e.Message); }
    }

    public void SessionEnd()
    {
        try { Plugin?.SessionEnd(); }
        catch (Exception e) { Log.Warning("Unbiased time session end failed: " + e.Message); }
    }
}
