/*
 * Checks how pointer input becomes finger events, from touch and tap detection to interface flags,
 * world positions and subscriptions. Scene builds a host with a camera and a Listener that writes
 * the events it hears into a list. The host's finger helpers run frames as they go, so updates
 * arrive without a separate Frames call, whereas the object from Pointers only queues input until
 * the next frame. Handlers are attached inside host.Run, because the static Fingers events belong
 * to the world that is current.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Tests.Input;

public class FingerTests
{
    private sealed class Listener : Behaviour
    {
        public readonly List<string> Calls = new();
        protected override void OnEnable()
        {
            Fingers.OnFingerDown += Down;
            Fingers.OnFingerUpdate += Update;
            Fingers.OnFingerUp += Up;
            Fingers.OnFingerTap += Tap;
        }
        /// <summary>
        /// Mirrors OnEnable entry by entry; a handler left attached would keep recording after the
        /// object is switched off.
        /// </summary>
        protected override void OnDisable()
        {
            Fingers.OnFingerDown -= Down;
            Fingers.OnFingerUpdate -= Update;
            Fingers.OnFingerUp -= Up;
            Fingers.OnFingerTap -= Tap;
        }
        private void Down(Finger f) => Calls.Add($"down{f.Index}");
        /// <summary>
        /// An overload that takes a finger, not an override of the per-frame Update hook.
        /// </summary>
        private void Update(Finger f) => Calls.Add($"update{f.Index}");
        private void Up(Finger f) => Calls.Add($"up{f.Index}");
        private void Tap(Finger f) => Calls.Add($"tap{f.Index}");
    }

    /// <summary>
    /// The caller owns the returned host and has to dispose it.
    /// </summary>
    private static (HeadlessHost host, Listener listener) Scene()
    {
        var host = new HeadlessHost();
        var listener = host.Run(() =>
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            // Ten units in front of z = 0, so a depth of 10 in the world position test lands on
            // that plane.
            cam.Transform.Position = new Vector3(0, 0, -10);
            return new GameObject("Listener").AddComponent<Listener>();
        });
        return (host, listener);
    }

    [Fact]
    public void A_touch_raises_down_update_up_then_tap_and_stops_when_the_listener_is_disabled()
    {
        var (host, listener) = Scene();
        using var _ = host;
        host.FingerDownScreen(new Vector2(100, 100));
        host.FingerMoveScreen(new Vector2(105, 100));
        host.FingerUp();
        host.Frames(2);
        // Update is raised in the frame of the press, of the move and of the release, which makes
        // three. The two idle frames after the release add nothing.
        Assert.Equal(["down0", "update0", "update0", "update0", "up0", "tap0"], listener.Calls);

        listener.Calls.Clear();
        host.Run(() => listener.GameObject.SetActive(false));
        host.TapScreen(new Vector2(100, 100));
        Assert.Empty(listener.Calls);
    }

    /// <summary>
    /// What counts is the farthest distance from the start: the wobble travels 40 px in all but
    /// strays only 10, while going out 40 px and back still fails. Distances scale with the screen,
    /// so 40 px at width 1080 equals 20 at width 540, within the limit of 25.
    /// </summary>
    public static TheoryData<string, int, int, float[], bool> TapCases => new()
    {
        // name, screen width, hold frames, x offsets visited, is a tap
        { "short and still", 540, 3, [0f], true },
        { "small wobble", 540, 3, [10f, -10f, 0f], true },
        { "held too long", 540, 40, [0f], false },
        { "moved too far", 540, 3, [40f], false },
        { "went far and came back", 540, 3, [40f, 0f], false },
        { "same move on a doubled screen", 1080, 3, [40f], true },
    };

    [Theory]
    [MemberData(nameof(TapCases))]
    public void A_long_or_far_touch_is_no_tap(string name, int width, int holdFrames, float[] offsets, bool isTap)
    {
        var (host, listener) = Scene();
        using var _ = host;
        // Keeps the 9:16 shape, giving 540 by 960 or 1080 by 1920.
        host.World.Screen.SetSize(width, width * 16 / 9);
        var start = new Vector2(200, 300);
        host.FingerDownScreen(start);
        foreach (var dx in offsets) host.FingerMoveScreen(start + new Vector2(dx, 0));
        // A move already takes a frame, so only the remainder is waited out: 40 frames with one
        // offset leaves 39, and 3 with three offsets leaves none.
        host.Frames(Math.Max(0, holdFrames - offsets.Length));
        host.FingerUp();
        // Makes sure the release was seen; without it the cases that expect no tap would pass for
        // the wrong reason.
        Assert.Contains("up0", listener.Calls);
        Assert.True(isTap == listener.Calls.Contains("tap0"), name);
    }

    [Fact]
    public void Tap_thresholds_come_from_the_settings_when_there_are_some()
    {
        var (host, listener) = Scene();
        using var _ = host;
        var settings = new Engine.Settings.GameSettings();
        settings.Set(FingerInput.TapTimeSetting, "0.1");
        // A negative distance is not accepted: it brings a warning that names the setting, and the
        // threshold stays at 25.
        settings.Set(FingerInput.TapDistanceSetting, "-3");
        host.World.Settings = settings;

        host.FingerDownScreen(new Vector2(100, 100));
        // The finger does not move, so only the time held, longer than 0.1 s, can rule out the
        // tap.
        host.Frames(8);
        host.FingerUp();

        var fingers = host.World.Module<FingerInput>();
        Assert.Equal(0.1f, fingers.TapTimeThreshold);
        Assert.Equal(25f, fingers.TapDistanceThreshold);
        Assert.Contains(host.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(FingerInput.TapDistanceSetting));
        Assert.DoesNotContain("tap0", listener.Calls);
    }

    [Fact]
    public void Over_interface_flags_come_from_the_pluggable_test()
    {
        var (host, _) = Scene();
        using var __ = host;
        host.World.Module<FingerInput>().OverGuiTest = p => p.X < 100;
        var seen = new List<(bool started, bool over)>();
        host.Run(() => Fingers.OnFingerUpdate += f => seen.Add((f.StartedOverGui, f.IsOverGui)));

        host.FingerDownScreen(new Vector2(50, 50));
        host.FingerMoveScreen(new Vector2(300, 50));
        host.FingerUp();
        host.FingerDownScreen(new Vector2(300, 50), id: 1);

        // One pair per helper call. StartedOverGui is fixed at the press and stays true after the
        // finger leaves the area, while IsOverGui follows the position. The second finger starts
        // outside, so both are false.
        Assert.Equal([(true, true), (true, false), (true, false), (false, false)], seen);
    }

    [Fact]
    public void World_positions_go_through_the_main_camera()
    {
        var (host, _) = Scene();
        using var __ = host;
        Finger? held = null;
        // Keeps the Finger handed over at the press; the same object is read after the move, so it
        // has to carry the later positions too.
        host.Run(() => Fingers.OnFingerDown += f => held = f);

        host.FingerDown(new Vector3(2, 3, 0));
        host.FingerMove(new Vector3(2.5f, 1, 0));

        host.Run(() =>
        {
            Assert.NotNull(held);
            AssertNear(new Vector3(2.5f, 1, 0), held.GetWorldPosition(10));
            AssertNear(new Vector3(2, 3, 0), held.GetLastWorldPosition(10));
            // A depth of 15 from z = -10 gives z = 5, with x and y unchanged.
            AssertNear(new Vector3(2, 3, 5), held.GetStartWorldPosition(15));
            // The move from (2, 3) to (2.5, 1) is (0.5, -2); those 2 units down are 2 times 48 =
            // 96 pixels on the screen.
            AssertNear(new Vector3(0.5f, -2, 0), held.GetWorldDelta(10));
            // 960 pixels show 20 units (48 px each); y grows downwards on the screen
            Assert.Equal(96f, held.ScreenDelta.Y, 3);
        });
    }

    [Fact]
    public void Several_fingers_are_tracked_apart_and_a_failing_handler_does_not_stop_the_others()
    {
        var (host, listener) = Scene();
        using var _ = host;
        // Attached between the listener's handler and the second one, so "second-up2" appears only
        // if the failure is contained to its own handler.
        host.Run(() => Fingers.OnFingerUp += _ => throw new InvalidOperationException("boom"));
        host.Run(() => Fingers.OnFingerUp += f => listener.Calls.Add($"second-up{f.Index}"));

        var pointers = host.Pointers();
        pointers.Down(1, new Vector2(10, 10));
        pointers.Down(2, new Vector2(400, 10));
        host.Frames(1);
        pointers.Up(2);
        host.Frames(1);

        // Finger 2 still gets an update in the frame of its release, and its tap comes after all
        // the up handlers have run.
        Assert.Equal(["down1", "down2", "update1", "update2", "update1", "update2", "up2", "second-up2", "tap2"], listener.Calls);
        Assert.Contains(host.World.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
        // Finger 1 was never released, so it alone is still set.
        Assert.Equal([1], host.Run(() => Fingers.All.Where(f => f.Set).Select(f => f.Index).ToArray()));
    }

    [Fact]
    public void A_subscription_hears_its_event_until_disposed_and_a_second_dispose_is_harmless()
    {
        var (host, _) = Scene();
        using var _h = host;
        var heard = new List<string>();
        var fingers = host.World.Module<FingerInput>();
        var subs = host.Run(() => new[]
        {
            fingers.SubscribeDown(f => heard.Add("down")),
            fingers.SubscribeUp(f => heard.Add("up")),
            fingers.SubscribeTap(f => heard.Add("tap")),
            fingers.SubscribeUpdate(f => heard.Add("update")),
        });
        host.TapScreen(new Vector2(100, 100));
        // Updates are left out here because their number depends on how many frames the tap takes.
        Assert.Equal(["down", "up", "tap"], heard.Where(h => h != "update").ToArray());
        Assert.Contains("update", heard);

        heard.Clear();
        foreach (var s in subs) { s.Dispose(); s.Dispose(); }
        host.TapScreen(new Vector2(100, 100));
        Assert.Empty(heard);
    }

    [Fact]
    public void Disposing_a_subscription_while_another_world_is_current_removes_it_from_its_own_world()
    {
        var (home, _) = Scene();
        var (other, _) = Scene();
        using var _a = home;
        using var _b = other;
        int heard = 0;
        var sub = home.Run(() => Fingers.Module.SubscribeDown(_ => heard++));
        // Gives the other world a subscription of its own, so it has handlers at the time of the
        // foreign dispose.
        other.Run(() => other.World.Module<FingerInput>().SubscribeDown(_ => { }));

        // Runs while the other world is current. The subscription has to remember its own world,
        // or the handler would stay attached at home and the tap would raise the count.
        other.Run(sub.Dispose);
        home.TapScreen(new Vector2(100, 100));
        Assert.Equal(0, heard);
    }

    /// <summary>
    /// Allows a distance below 0.001 units, since the trip from world to screen and back rounds.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
