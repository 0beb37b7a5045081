/*
 * Checks the effects that mark a win or a crash while they are still running. The win test goes
 * through the authored levels in one game run and collects at most one fault per level, so a
 * failure lists them all. The crash tests each play one level by tapping vehicles into each other,
 * wait for play to end, and compare the flash's place with where the vehicles stand.
 */
using System.Numerics;
using Brevanto;
using Engine;
using Game.Tests.Screens;

namespace Game.Tests.Levels;

/// <summary>Wins pop and sparkle at the key object; crashes flash and shake the scene.</summary>
public class PayoffTests
{
    [Fact]
    public void Every_level_of_the_catalogue_pops_its_key_object_and_sparkles_at_it_when_won()
    {
        using var run = new GameRun(levels: null).ToHome();
        var numbers = run.AuthoredLevels();
        var faults = new List<string>();
        foreach (int number in numbers)
        {
            run.StartAfresh(number);
            run.Host.Seconds(0.3f);
            // Done before the finish, so that the sound found playing afterwards comes from the
            // win.
            run.Silence(WinPayoffSound);
            var payoff = run.Run(() => GameManager.Instance!.levelManager!.GetComponent<WinPayoff>());
            // The later checks read the payoff's fields, so a level without one is noted and
            // skipped.
            if (payoff is null) { faults.Add($"level {number}: no win payoff"); continue; }
            // The scale before the win is the yardstick for the pop. Six frames after the finish
            // the object must still be off it, so a pop that had already settled back would be
            // reported as missing.
            var rest = run.Run(() => payoff.target!.LocalScale);
            run.Finish(win: true);
            run.Host.Frames(6);
            string? fault = run.Run(() =>
            {
                if (!payoff.target.IsAlive() || !payoff.target.IsChildOf(payoff.Transform)) return "its key object is not in the level";
                if (payoff.sparkle?.GetComponent<PopBurst>() is not { IsPlaying: true }) return "no sparkle";
                if (payoff.target.LocalScale == rest) return "the key object did not pop";
                return null;
            });
            // The sound is looked up either way, but a fault already found in the scene is kept
            // over this one.
            if (!run.Playing(WinPayoffSound)) fault ??= "no success sound";
            if (fault is not null) faults.Add($"level {number}: {fault}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private const string WinPayoffSound = "Correct";

    [Fact]
    public void A_car_crash_flashes_where_the_cars_meet_and_shakes_the_view_back_to_rest()
    {
        using var run = new LevelRun(28);
        var level = run.Controller<Level28Manager>();
        // Read before the tap, since the shake moves the camera: the view must differ from this
        // two frames after the crash and equal it exactly 0.6 s later.
        var rest = run.Run(() => Engine.Rendering.Camera.Main!.Transform.LocalPosition);
        run.Tap("Cars/YellowCar");   // its way runs through the blue car
        Assert.True(run.Until(() => !run.Playing, 3f));
        run.Frames(2);
        run.Run(() =>
        {
            var crash = level._crashFx!;
            Assert.True(crash.ActiveSelf);
            var blue = level._car[0]!.Transform.Position;
            // Measured in X and Y only, so the depth at which the flash is drawn does not matter.
            Assert.True(Vector2.Distance(new Vector2(crash.Transform.Position.X, crash.Transform.Position.Y), new Vector2(blue.X, blue.Y)) < 1.5f,
                $"the crash went off at {crash.Transform.Position}, far from the cars");
            Assert.NotEqual(rest, Engine.Rendering.Camera.Main!.Transform.LocalPosition);
        });
        run.Seconds(0.6f);
        Assert.Equal(rest, run.Run(() => Engine.Rendering.Camera.Main!.Transform.LocalPosition));
        Assert.False(run.Run(() => level._crashFx!.ActiveSelf));
    }

    [Fact]
    public void Two_boats_meeting_flash_between_them()
    {
        using var run = new LevelRun(23);
        run.Tap("Boats/RedBoat");
        run.Tap("Boats/BlueBoat");
        // Both boats were tapped without waiting for the first to clear the crossing, so they meet
        // and the level ends.
        Assert.True(run.Until(() => !run.Playing, 5f));
        run.Frames(1);
        run.Run(() =>
        {
            var crash = run.Find("Crash");
            Assert.True(crash.GameObject.ActiveSelf);
            var red = run.Find("Boats/RedBoat").Position;
            var blue = run.Find("Boats/BlueBoat").Position;
            // The flash belongs at the midpoint, depth ignored: boats at x = 0 and x = 2 on the
            // same height would put it within 0.6 of x = 1.
            Assert.True(Vector3.Distance(crash.Position with { Z = 0 }, ((red + blue) * 0.5f) with { Z = 0 }) < 0.6f, $"the flash went off at {crash.Position}");
        });
    }
}
