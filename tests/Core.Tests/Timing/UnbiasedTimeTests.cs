/*
 * Checks a clock that corrects for changes to the device time by means of an optional plugin. The
 * instance is created on first access, and the tests then hand it a manual clock, a plugin, or
 * neither. Pausing and resuming the world makes it consult the plugin again, after which the
 * offset and the corrected time are compared. A plugin that throws must leave the offset as it
 * was.
 */
using Engine;
using Engine.Hosting;
using Vamdra.Core.Runtime.Timing;

namespace Core.Tests.Timing;

public class UnbiasedTimeTests
{
    /// <summary>
    /// Throws from every member, so whichever call a pause or resume makes will fail.
    /// </summary>
    private sealed class BrokenPlugin : IUnbiasedTimePlugin
    {
        public void SessionStart() => throw new InvalidOperationException("no activity");
        public void SessionEnd() => throw new InvalidOperationException("no activity");
        public long GetTimeOffset() => throw new InvalidOperationException("no activity");
        public bool IsUsingSystemTime() => throw new InvalidOperationException("no activity");
    }

    [Fact]
    public void Without_a_plugin_the_instance_is_made_once_survives_scene_loads_and_trusts_the_device_clock()
    {
        using var host = new HeadlessHost();
        host.World.Scenes.Register(0, "Loading", _ => { });
        host.World.Scenes.Register(1, "Game", _ => { });
        host.World.Scenes.LoadImmediately(0);
        var clock = new ManualClock(new DateTime(2024, 5, 1, 12, 0, 0));

        var time = host.Run(() => UnbiasedTime.Instance);
        time.Clock = clock;
        host.Run(() => host.World.Scenes.Load(1));
        host.Frames(1);

        Assert.Same(time, host.Run(() => UnbiasedTime.Instance));
        Assert.Equal("UnbiasedTimeSingleton", time.GameObject.Name);
        Assert.Equal(0, time.timeOffset);
        Assert.True(time.IsUsingSystemTime());
        Assert.Equal(clock.LocalNow, time.Now());
    }

    [Fact]
    public void A_moved_device_clock_is_undone_after_resume()
    {
        using var host = new HeadlessHost();
        var clock = new ManualClock(new DateTime(2024, 5, 1, 12, 0, 0));
        var time = host.Run(() => UnbiasedTime.Instance);
        time.Clock = clock;
        // The plugin and the component share one manual clock, so both see the same jump.
        time.Plugin = new MonotonicClockPlugin(clock);
        // The instance existed before the plugin was assigned, so the session is started by hand
        // to give the plugin its reference point.
        time.SessionStart();

        host.World.SetPaused(true);
        // Ten seconds really pass, then the wall clock alone jumps an hour to 13:00:10. Taking off
        // the 3600 s offset gives 12:00:10.
        clock.Advance(TimeSpan.FromSeconds(10));
        clock.MoveWallClock(TimeSpan.FromHours(1));
        host.World.SetPaused(false);

        Assert.Equal(3600, time.timeOffset);
        Assert.False(time.IsUsingSystemTime());
        Assert.Equal(new DateTime(2024, 5, 1, 12, 0, 10), time.Now());
    }

    [Fact]
    public void A_failing_plugin_keeps_the_offset_and_counts_as_using_system_time()
    {
        using var host = new HeadlessHost();
        var time = host.Run(() => UnbiasedTime.Instance);
        time.Plugin = new BrokenPlugin();
        host.World.SetPaused(true);
        host.World.SetPaused(false);

        Assert.Equal(0, time.timeOffset);
        Assert.True(time.IsUsingSystemTime());
        Assert.All(host.World.Log.Entries, e => Assert.Equal(LogLevel.Warning, e.Level));
        // Assert.All also passes on an empty log, so this makes sure that the failures were
        // reported at all.
        Assert.NotEmpty(host.World.Log.Entries);
    }
}
