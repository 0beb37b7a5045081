using System.Numerics;
using Brevanto;

namespace Game.Tests.Levels;

public sealed class Level28Tests
{
    public static TheoryData<Vector3, Vector3[], float[]> Paths => new()
    {
        // up, then left: a left turn; then up again: a right turn
        { new(0, 0, 0), [new(0, 2, 0), new(-2, 2, 0), new(-2, 4, 0)], [90f, 0f] },
        // right, then down: a right turn
        { new(0, 0, 0), [new(3, 0, 0), new(3, -3, 0)], [-90f] },
        // straight on: no cross product, still counted as a left turn each time
        { new(0, 0, 0), [new(0, 1, 0), new(0, 2, 0), new(0, 3, 0)], [90f, 180f] },
        // one waypoint: nothing to turn
        { new(0, 0, 0), [new(0, 5, 0)], [] },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Each_waypoint_but_the_last_adds_a_quarter_turn_by_the_side_the_path_bends(Vector3 start, Vector3[] points, float[] turns)
        => Assert.Equal(turns, Car.Turns(start, points));

    [Fact]
    public void A_straight_path_drives_through_its_turns_and_parks_at_the_end()
    {
        using var run = new LevelRun(28);
        var level = run.Controller<Level28Manager>();
        run.Tap("Cars/BlueCar");
        run.Seconds(0.5f);
        run.Run(() =>
        {
            var blue = level._car[0]!.Transform;
            Assert.Equal(run.Find("Targets/BlueBay").Position, blue.Position);
            Assert.Equal(0f, blue.EulerAngles.Z, 3);
            Assert.Equal(1, level._count);
        });
        // the yellow car turns left at its corner, so it faces up in its bay
        run.Tap("Cars/YellowCar");
        run.Seconds(0.7f);
        Assert.Equal(90f, run.Run(() => level._car[1]!.Transform.EulerAngles.Z), 2);
        Assert.True(run.Playing);
    }

    [Fact]
    public void Tapping_a_parked_car_takes_taps_again_at_once_and_an_empty_spot_does_nothing()
    {
        using var run = new LevelRun(28);
        var level = run.Controller<Level28Manager>();
        run.Tap("Cars/BlueCar");
        run.Seconds(0.5f);

        run.FingerDown(run.PositionOf("Cars/BlueCar"));
        Assert.False(run.Run(() => level._tap));
        run.FingerUp();

        run.Tap(new Vector3(2.5f, -4f, 0));
        Assert.False(run.Run(() => level._tap));
        Assert.Equal(1, run.Run(() => level._count));
        Assert.True(run.Playing);
    }

    [Fact]
    public void A_car_that_touches_another_stops_where_it_hit_and_loses()
    {
        using var run = new LevelRun(28);
        var level = run.Controller<Level28Manager>();
        run.Tap("Cars/YellowCar");   // its way runs through the blue car
        run.Seconds(1f);
        Assert.False(run.Playing);
        Assert.Equal(1, run.Logged("Fail Level"));
        run.Run(() =>
        {
            var yellow = level._car[1]!.Transform.Position;
            Assert.True(yellow.X < 0f, $"the yellow car drove on to {yellow}");
            Assert.Equal(level._loseColor, level._spriteRenderer[0]!.SharedMaterial!.Color);
        });
    }

    [Fact]
    public void Started_in_the_frame_the_umbrella_level_is_left_the_cars_do_not_meet_its_umbrella()
    {
        // level 27's umbrella collider lies across the parked cars; leaving it and starting this
        // level between two frames (a button, an advertisement's Play) runs a physics step with both
        using var run = new LevelRun(27);
        run.Seconds(0.5f);
        var next = run.Run(() =>
        {
            var game = GameManager.Instance!;
            game.DestroyLevelCurrent();
            Assert.True(game.StartAuthoredLevel(28));
            return game.levelManager!;
        });
        run.Seconds(1f);

        Assert.IsType<Level28Manager>(next);
        Assert.Equal(LevelState.Playing, run.Run(() => next.levelState));
        Assert.Equal(0, run.Logged("Fail Level"));
    }
}
