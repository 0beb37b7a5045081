/*
 * Tests the hand that shows a player a level's gesture: when it moves or presses, and what sends
 * it away for good. One test plays level 5, another builds a small level with a zone and a marker
 * for the timed tap, and the last walks through the authored levels to see that a usable hint
 * shows in each. The first two judge the hint by the hand's position or scale, sampled over
 * frames, and by Done and the active state.
 */
using System.Numerics;
using Brevanto;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;

namespace Game.Tests.Levels;

public class GestureHintTests
{
    [Fact]
    public void The_hand_shows_the_drag_until_a_touch_in_the_play_area_and_never_comes_back()
    {
        using var run = new LevelRun(5);
        var hint = run.Run(() => run.Level.GetComponentInChildren<GestureHint>()!);
        var moon = run.PositionOf("Moon");
        Assert.True(run.Run(() => hint.GameObject.ActiveInHierarchy));
        // the hand carries from the moon downwards
        var hand = new List<float>();
        // Samples one frame at a time, because the hand's highest and lowest points are checked
        // and neither falls on a known frame.
        for (int i = 0; i < 90; i++) { run.Frames(1); hand.Add(run.Run(() => hint.hand!.Position.Y)); }
        Assert.InRange(hand.Max(), moon.Y - 0.05f, moon.Y + 0.05f);
        Assert.True(hand.Min() < moon.Y - 3f, $"the hand never left the moon: lowest {hand.Min()}");

        // a HUD button is no answer to the hint
        var eye = run.Run(() => UIManager.Instance!.inGamePanel!.btnOffUI!.GetComponent<UIRect>()!.ScreenPosition);
        run.Host.TapScreen(eye);
        Assert.True(run.Run(() => hint.GameObject.ActiveInHierarchy));

        // the first touch on the level takes it away, and the touch still works the level
        run.FingerDown(moon);
        // Read between finger down and move, so the press alone must hide the hint.
        Assert.False(run.Run(() => hint.GameObject.ActiveInHierarchy));
        run.FingerMove(moon + new Vector3(0, -1, 0));
        run.FingerUp();
        // Switched on by force: a hint that is done has to hide itself again within a frame.
        run.Run(() => hint.GameObject.SetActive(true));
        run.Frames(1);
        Assert.False(run.Run(() => hint.GameObject.ActiveInHierarchy));
        Assert.True(run.Run(() => hint.Done));
    }

    [Fact]
    public void A_timed_tap_presses_when_the_marker_passes_the_target_and_the_hand_goes_when_the_level_ends()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 3 });
        var (hint, marker) = host.Run(() =>
        {
            var level = new GameObject("Level");
            // Inactive until the hint's fields are filled in, so the hint does not run with a
            // missing target or hand.
            level.SetActive(false);
            level.AddComponent<TestLevel>();
            var zone = new GameObject("Zone");
            zone.Transform.SetParent(level.Transform);
            zone.Transform.Position = new Vector3(2, 0, 0);
            var marker = new GameObject("Marker");
            marker.Transform.SetParent(level.Transform);
            marker.Transform.Position = new Vector3(-4, 0, 0);
            var go = new GameObject("Hint");
            go.Transform.SetParent(level.Transform);
            var handObject = new GameObject("Hand");
            handObject.Transform.SetParent(go.Transform);
            var hint = go.AddComponent<GestureHint>();
            (hint.gesture, hint.target, hint.watch, hint.hand) = (HintGesture.TapInTime, zone.Transform, marker.Transform, handObject.Transform);
            level.SetActive(true);
            return (hint, marker.Transform);
        });
        host.Seconds(1f);
        Assert.Equal(1f, host.Run(() => hint.hand!.LocalScale.X));   // waiting: the marker is far off
        Assert.Equal(2f, host.Run(() => hint.hand!.Position.X));

        // The marker jumps from 6 units away to 0.1 past the zone at x = 2, near enough to count
        // as passing.
        host.Run(() => marker.Position = new Vector3(2.1f, 0, 0));
        // Starts at the waiting scale and keeps the smallest seen, since a press may be over
        // before the last of the 20 frames.
        float least = 1f;
        for (int i = 0; i < 20; i++) { host.Frames(1); least = MathF.Min(least, host.Run(() => hint.hand!.LocalScale.X)); }
        Assert.True(least <= GestureHint.Pressed + 0.01f, $"the hand never pressed: {least}");

        host.Run(() => hint.GameObject.GetComponentInParent<LevelManager>()!.OnFinishLevel(true));
        host.Frames(1);
        Assert.True(host.Run(() => hint.Done));
        // ActiveSelf tells that the hint itself was switched off, not a parent.
        Assert.False(host.Run(() => hint.GameObject.ActiveSelf));
    }

    private sealed class TestLevel : LevelManager
    {
        public override void OnWinLevel() { }
    }
}

public class CatalogueHintTests
{
    [Fact]
    public void Every_level_of_the_catalogue_shows_a_hint_at_one_of_its_own_objects_on_its_first_frames()
    {
        using var run = new Game.Tests.Screens.GameRun(levels: null).ToHome();
        var numbers = run.AuthoredLevels();
        // Faults are gathered instead of asserted at once, so one run names every failing level.
        var faults = new List<string>();
        foreach (int number in numbers)
        {
            run.StartAfresh(number);
            run.Host.Frames(3);
            string? fault = run.Run(() =>
            {
                var level = GameManager.Instance!.levelManager!;
                var hint = level.GetComponentInChildren<GestureHint>();
                // The order matters: a missing hint is ruled out before its fields are read, and a
                // marker is asked for only when the gesture is a timed tap.
                if (hint is null) return "no hint showing (its template needs a prefabs/gesture_hint.yaml at its key object)";
                if (!hint.target.IsAlive() || !hint.target.IsChildOf(level.Transform)) return "the hint points at nothing of the level";
                if (hint.gesture == HintGesture.TapInTime && !hint.watch.IsAlive()) return "a timed tap watches no marker";
                return hint.GameObject.ActiveInHierarchy ? null : "the hint is not showing";
            });
            if (fault is not null) faults.Add($"level {number}: {fault}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
