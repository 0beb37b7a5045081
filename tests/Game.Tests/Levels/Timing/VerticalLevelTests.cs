/*
 * Plays three levels with vertical movement in full game sessions, then tests the fire's climb
 * alone in a bare world. In the session tests a bot or a timed tap hits or misses, some time
 * passes, and the scene objects are read by path for scale, colour, position and active state.
 * Several waits are matched to the length of an animation, so a change to that length can call for
 * a new wait here.
 */
using System.Numerics;
using Brevanto;
using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace Game.Tests.Levels.Timing;

/// <summary>The levels whose movers go up and down: the springs (3), the fire and the cat (16), the lifts (20).</summary>
[Collection(LevelSession.Collection)]
public sealed class VerticalLevelTests
{
    /// <summary>
    /// Adds up the differences of the four channels, so a faded colour may carry small rounding
    /// errors: 0.00002 off in each channel gives 0.00008 and still passes.
    /// </summary>
    private static bool Near(Color a, Color b)
        => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) + MathF.Abs(a.A - b.A) < 1e-4f;

    /// <summary>
    /// Reads the object's own switch, so it can be true while an inactive parent keeps the object
    /// hidden.
    /// </summary>
    private static bool Active(LevelSession s, string path) => s.Run(() => s.Find(path).GameObject.ActiveSelf);

    [Fact]
    public void Level_3_three_hits_win_and_pop_a_star_each()
    {
        using var s = LevelSession.Play(3);
        Assert.False(Active(s, SpringBot.Head(1)));   // later springs wait in their boxes

        for (int round = 0; round < SpringBot.Rounds; round++)
        {
            SpringBot.HitRound(s, round);
            // Gives the new star time to pop before the row is checked.
            s.Seconds(0.4f);
            // Rounds and stars both count from 0: after round 1, stars 0 and 1 are on and star 2
            // is still off.
            for (int star = 0; star < SpringBot.Rounds; star++)
                Assert.Equal(star <= round, Active(s, $"Stars/Star{star}"));
        }
        Assert.Equal(Vector3.One, s.Run(() => s.Find("Stars/Star2").LocalScale));
        // Logged compares whole messages, so the trailing space is part of the match.
        Assert.Equal(3, s.Logged("Done--- "));
        Assert.Equal(1, s.Logged("Win Level"));
    }

    [Fact]
    public void Level_3_a_miss_in_round_two_fails_at_once_hides_that_line_and_tints_the_room()
    {
        using var s = LevelSession.Play(3);
        var room = s.Component<SpriteRenderer>("Background");
        SpringBot.HitRound(s, 0);
        // Round 0 was a hit, so this waits for the second spring to be well off its mark before
        // tapping.
        Assert.True(s.Until(() => SpringBot.Gap(s, 1) > 1f, 5f));
        s.Tap();

        Assert.Equal(LevelState.Finished, s.Run(() => s.Level.levelState));
        Assert.Equal(1, s.Logged("Fail Level"));
        Assert.False(Active(s, SpringBot.Line(1)));
        Assert.True(Active(s, SpringBot.Line(0)));
        Assert.False(Active(s, SpringBot.Head(2)));
        Assert.Equal(new Color(74 / 255f, 78 / 255f, 105 / 255f, 1f), room.Color);
        // The one line comes from the hit in round 0; the miss must not add another.
        Assert.Equal(1, s.Logged("Done--- "));
        Assert.True(Active(s, "Stars/Star0") && !Active(s, "Stars/Star1"));
    }

    [Fact]
    public void Level_16_spraying_level_with_the_flame_puts_it_out()
    {
        using var s = LevelSession.Play(16);
        var water = s.Run(() => AudioManager.Instance!.sounds.Single(x => x.name == Level16Manager.WaterSound).source!);
        TimingBots.For(16)!.Win(s);
        Assert.True(water.IsPlaying);
        var fireY = s.PositionOf("Fire").Y;
        s.Seconds(1f);

        // The flame shrinks on x and y only, so its final scale is (0, 0, 1) and not zero on every
        // axis.
        Assert.Equal(Vector3.Zero with { Z = 1 }, s.Run(() => s.Find("Fire").LocalScale));
        Assert.True(Active(s, "Steam") && Active(s, "Cat/Jet"));
        Assert.Equal(fireY, s.PositionOf("Fire").Y);   // the fire stopped climbing
        Assert.Equal(Color.White, s.Component<SpriteRenderer>("Cat").Material.Color);
    }

    [Fact]
    public void Level_16_a_spray_off_the_flame_splashes_the_wall_and_darkens_the_street()
    {
        using var s = LevelSession.Play(16);
        TimingBots.For(16)!.WrongMove(s);
        var cat = s.PositionOf("Cat");
        s.Seconds(1f);

        // A full-size flame after a second shows that a miss does not start the shrinking.
        Assert.Equal(Vector3.One, s.Run(() => s.Find("Fire").LocalScale));
        Assert.True(Active(s, "Cat/Jet"));
        Assert.False(Active(s, "Steam"));
        // The cat's position was taken right after the tap, so this shows that it stays put after
        // a miss.
        Assert.Equal(cat, s.PositionOf("Cat"));
        Assert.Equal(LoseTint.Default, s.Component<SpriteRenderer>("Cat").Material.Color);
    }

    [Fact]
    public void Level_20_level_lifts_lower_the_bridge_and_the_robot_walks_across()
    {
        using var s = LevelSession.Play(20);
        TimingBots.For(20)!.Win(s);
        s.Seconds(0.5f);
        // An angle of 0 is the lowered bridge; the losing test below expects it still at 90.
        Assert.Equal(0f, s.Run(() => s.Find("LiftLeft/Bridge").EulerAngles.Z), 0.01f);
        s.Seconds(0.9f);

        var spot = s.PositionOf("LiftRight/Spot");
        // The robot sits under LiftLeft in the hierarchy but must end on a spot of LiftRight, so
        // the two are compared by position.
        Assert.True(Vector3.Distance(spot, s.PositionOf("LiftLeft/Robot")) < 1e-3f);
        // The lifts may stop up to 0.3 apart and still win; the losing test needs a gap above that
        // same number.
        Assert.InRange(MathF.Abs(s.PositionOf("LiftLeft").Y - s.PositionOf("LiftRight").Y), 0f, 0.3f);
    }

    [Fact]
    public void Level_20_lifts_stopped_apart_fade_the_site_to_the_lose_colour_in_a_tenth_of_a_second()
    {
        using var s = LevelSession.Play(20);
        var beam = s.Component<SpriteRenderer>("Beam");
        var lose = new Color(74 / 255f, 78 / 255f, 105 / 255f, 1f);
        TimingBots.For(20)!.WrongMove(s);
        // The beam must not have the lose colour at once, or the change would be a jump and not a
        // fade.
        Assert.NotEqual(lose, beam.Color);
        s.Seconds(0.15f);

        Assert.True(Near(lose, beam.Color), $"the beam is {beam.Color}");
        Assert.Equal(90f, s.Run(() => s.Find("LiftLeft/Bridge").EulerAngles.Z), 0.01f);
        Assert.True(MathF.Abs(s.PositionOf("LiftLeft").Y - s.PositionOf("LiftRight").Y) > 0.3f);
    }
}

public sealed class MovingFireTests
{
    /// <summary>
    /// At speed 0.6 a free fire covers 1.2 in 2 s. From 4.8 that would reach 6.0, but it gets to 5
    /// after about 0.33 s and stops; falling from 0 it ends at -1.2.
    /// </summary>
    [Theory]
    [InlineData(6f, 1, 6f)]        // above the ceiling: never moves
    [InlineData(5f, 1, 5f)]        // at it: stays
    [InlineData(4.8f, 1, 5.0f)]    // below it: climbs to it and stops there (within a frame's step)
    [InlineData(0f, 0, 0f)]        // no direction: still
    [InlineData(0f, -1, -1.2f)]    // a falling fire is not held by the ceiling
    public void The_fire_climbs_until_it_reaches_5(float startY, int direction, float afterTwoSeconds)
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var fire = host.Run(() =>
        {
            var f = new GameObject("Fire").AddComponent<MovingFire>();
            f.Transform.Position = new Vector3(1, startY, 0);
            (f._speed, f._direction) = (0.6f, direction);
            return f;
        });
        host.Seconds(2f);
        // The tolerance of 0.011 is about 0.018 s of travel at this speed, enough for a small step
        // past the ceiling.
        Assert.Equal(afterTwoSeconds, fire.Transform.Position.Y, 0.011f);
        Assert.Equal(1f, fire.Transform.Position.X);
    }
}
