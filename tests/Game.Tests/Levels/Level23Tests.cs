/*
 * Sends boats along their routes by tapping them and checks crashes, repeated taps and the
 * direction they face. The crash test needs two boats under way at once, while the others follow a
 * single boat to its berth. Finished trips are read from the controller's checkDone, and log
 * counts show that an event happened once.
 */
using Brevanto;
using Engine;

namespace Game.Tests.Levels;

public sealed class Level23Tests
{
    [Fact]
    public void Two_boats_sent_together_crash_in_the_middle_stop_there_and_lose_once()
    {
        using var run = new LevelRun(23);
        var level = run.Controller<TapObjectMove>();
        run.Tap("Boats/RedBoat");
        run.Tap("Boats/BlueBoat");
        Assert.True(run.Until(() => !run.Playing, 3f), "the boats passed through each other");

        var red = run.PositionOf("Boats/RedBoat");
        var blue = run.PositionOf("Boats/BlueBoat");
        // Positions are stored before this wait, so a boat that kept moving after the crash would
        // differ afterwards.
        run.Seconds(2f);
        // both reported the crash; the level ended once and neither boat went on
        Assert.Equal(1, run.Logged("Fail Level"));
        Assert.Equal(red, run.PositionOf("Boats/RedBoat"));
        Assert.Equal(blue, run.PositionOf("Boats/BlueBoat"));
        // The range keeps the crash out on the water, away from both the start and the berths.
        Assert.InRange(red.Y, -3f, 2f);
        Assert.Equal(0, run.Run(() => level.checkDone));
        Assert.True(run.LoseShown);
    }

    [Fact]
    public void A_boat_tapped_again_on_its_way_keeps_its_one_trip_and_stays_home_once_there()
    {
        using var run = new LevelRun(23);
        var level = run.Controller<TapObjectMove>();
        run.Tap("Boats/YellowBoat");
        run.Seconds(1f);
        var before = run.PositionOf("Boats/YellowBoat");
        run.Tap(before);
        run.Frames(2);
        // Restarting the trip would put the boat below its earlier height, so two more frames of
        // upward travel prove the tap was ignored.
        Assert.True(run.PositionOf("Boats/YellowBoat").Y > before.Y, "the second tap sent the boat back to its start");

        run.Seconds(3f);
        var home = run.PositionOf("Boats/YellowBoat");
        Assert.Equal(run.PositionOf("Routes/Yellow/P1"), home);
        Assert.Equal(1, run.Run(() => level.checkDone));
        Assert.Equal(1, run.Logged("OnMove Done"));

        // This tap hits a boat that has arrived; a second trip would move it or raise checkDone
        // above 1.
        run.Tap(home);
        run.Seconds(1f);
        Assert.Equal(home, run.PositionOf("Boats/YellowBoat"));
        Assert.Equal(1, run.Run(() => level.checkDone));
        Assert.True(run.Playing);
    }
    [Fact]
    public void A_boat_turns_to_face_its_lane_on_the_way_and_docks_nose_first()
    {
        using var run = new LevelRun(23);
        float Heading() => run.Run(() => run.Find("Boats/RedBoat/Body").Transform.LocalEulerAngles.Z);
        Assert.Equal(0f, Heading(), 3);
        run.Tap("Boats/RedBoat");
        // half way it crosses the water on a slant, so the picture is turned well away from straight up
        run.Seconds(1.5f);
        // DeltaAngle gives a signed turn, so a heading stored as 320 is compared as -40 and falls
        // inside the range.
        Assert.InRange(Mathf.DeltaAngle(0f, Heading()), -80f, -20f);
        // the last stretch runs straight up into its berth
        run.Seconds(2.5f);
        Assert.InRange(Mathf.DeltaAngle(0f, Heading()), -3f, 3f);
    }
}
