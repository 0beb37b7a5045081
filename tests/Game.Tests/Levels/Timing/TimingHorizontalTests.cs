/*
 * Tests the one-tap bar level on its own, with a marker, a zone, a win object and a lose object in
 * an otherwise bare world. Build wires these together and starts the level; a test then taps or
 * lets time pass and reads the level state, the active objects and the marker's position. The
 * marker is built with direction 0, so its distance from the zone is exact unless a test sets it
 * moving.
 */
using System.Numerics;
using Brevanto;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;

namespace Game.Tests.Levels.Timing;

public sealed class TimingHorizontalTests : IDisposable
{
    private readonly HeadlessHost _host = new(new WorldOptions { Seed = 3 });

    public void Dispose() => _host.Dispose();

    private sealed record Bar(TimingHorizontal Level, Transform Marker, Transform Zone, GameObject Win, GameObject Lose);

    /// <summary>A bare bar level: a stopped marker at <paramref name="markerX"/>, a zone at <paramref name="zoneX"/>.</summary>
    private Bar Build(float markerX, float zoneX, float offset, bool deactivateZone = true) => _host.Run(() =>
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();

        var root = new GameObject("Level");
        root.SetActive(false);
        var marker = new GameObject("Marker");
        // Build never activates or places the marker itself. A MovingHorizontal goes to its
        // _startPosition when activated, and the tests count on finding it there once the level
        // has started.
        marker.SetActive(false);
        var mover = marker.AddComponent<MovingHorizontal>();
        (mover._startPosition, mover._direction) = (new Vector3(markerX, -6, 0), 0);
        var zone = new GameObject("Zone");
        zone.Transform.Position = new Vector3(zoneX, -6, 0);
        var win = new GameObject("Win");
        win.SetActive(false);
        var lose = new GameObject("Lose");
        lose.SetActive(false);
        var level = root.AddComponent<TimingHorizontal>();
        (level._item, level._target, level._offset, level._winCheck, level._loseCheck, level._deactiveTarget)
            = (marker.Transform, zone.Transform, offset, win, lose, deactivateZone);
        root.SetActive(true);
        // There is no game manager in this world, so the level is started by hand, after its
        // fields are set and its root is active.
        level.OnStartLevel();
        return new Bar(level, marker.Transform, zone.Transform, win, lose);
    });

    /// <summary>
    /// The inputs are binary fractions, so the edge case is exact in float: 1.5 - 1.0 is just 0.5
    /// and still hits, while 1.5625 is 0.5625 away and misses.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1.0f, 0.5f, true)]     // exactly the tolerance away: a hit
    [InlineData(0.5f, 1.0f, 0.5f, true)]
    [InlineData(1.0f, 1.0f, 0.0f, true)]
    [InlineData(1.5625f, 1.0f, 0.5f, false)] // just past it
    [InlineData(-3.0f, 1.0f, 0.5f, false)]
    public void One_tap_decides_by_the_distance_on_x(float markerX, float zoneX, float offset, bool win)
    {
        var bar = Build(markerX, zoneX, offset);
        _host.Tap(new Vector3(0, 0, 0));

        Assert.Equal(LevelState.Finished, bar.Level.levelState);
        Assert.Equal((win, !win), (bar.Win.ActiveSelf, bar.Lose.ActiveSelf));
        Assert.Equal(win ? zoneX : markerX, bar.Marker.Position.X);   // a hit snaps onto the zone
        Assert.Equal(!win, bar.Zone.GameObject.ActiveSelf);           // and hides it
    }

    [Fact]
    public void A_zone_kept_on_a_win_stays_and_later_taps_change_nothing()
    {
        var bar = Build(0.9f, 1.0f, 0.6f, deactivateZone: false);
        // The marker is set moving so that its standstill later on proves that the hit stopped it.
        _host.Run(() => bar.Marker.GetComponent<MovingHorizontal>()!.SetDirection(1));
        _host.Pointers().Down(0, new Vector2(100, 500));
        _host.Pointers().Down(1, new Vector2(300, 500));
        _host.Frames(1);                                   // two fingers in one frame
        Assert.True(bar.Win.ActiveSelf && bar.Zone.GameObject.ActiveSelf);
        var stopped = bar.Marker.Position;

        // With the zone moved far from the marker, a tap that was still judged would now be a miss
        // and would show the lose object.
        _host.Run(() => bar.Zone.Position = new Vector3(-4, -6, 0));
        _host.Pointers().Up(0);
        _host.Pointers().Up(1);
        _host.Frames(1);
        _host.Tap(new Vector3(0, 0, 0));
        _host.Seconds(0.5f);

        Assert.Equal(stopped, bar.Marker.Position);
        Assert.False(bar.Lose.ActiveSelf);
        // Two fingers and a later tap must together give one win line.
        Assert.Equal(1, _host.World.Log.Entries.Count(e => e.Message == "Win Level"));
    }

    [Fact]
    public void The_time_limit_stops_the_marker_and_shows_the_lose_object()
    {
        var bar = Build(-4f, 1.0f, 0.6f);
        _host.Run(() => bar.Marker.GetComponent<MovingHorizontal>()!.SetDirection(1));
        _host.Seconds(bar.Level.limitTime + 0.1f);
        // Taken just after the limit has passed; the same x half a second later shows that the
        // marker really stopped.
        var x = bar.Marker.Position.X;
        _host.Seconds(0.5f);

        Assert.True(bar.Lose.ActiveSelf);
        Assert.Equal(x, bar.Marker.Position.X);
        _host.Tap(new Vector3(0, 0, 0));
        Assert.False(bar.Win.ActiveSelf);
    }
}
