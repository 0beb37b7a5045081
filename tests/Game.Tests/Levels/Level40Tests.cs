/*
 * Checks the knife-throwing level: which board angles split the apple, and that the board and
 * further throws stop counting after the first. The first test fixes the board at a known angle so
 * that the throw's result is certain. The second leaves it turning and accepts either result, as
 * long as there is just one.
 */
using System.Numerics;
using Brevanto;
using Engine;

namespace Game.Tests.Levels;

public sealed class Level40Tests
{
    /// <summary>
    /// Angles wrap at 360: 350 is 10 degrees from upright and wins, 340 is 20 away and loses. 15
    /// and 345 are the inclusive edges, and 16 is just outside.
    /// </summary>
    [Theory]
    [InlineData(350f, true)]
    [InlineData(340f, false)]
    [InlineData(15f, true)]
    [InlineData(345f, true)]
    [InlineData(16f, false)]
    public void The_throw_splits_the_apple_only_within_15_degrees_of_upright(float landingAngle, bool wins)
    {
        using var run = new LevelRun(40);
        var level = run.Controller<Level40Manager>();
        run.Run(() =>
        {
            // Without this the board would turn on while the knife flies, and the angle under test
            // would not be the one it meets.
            level._targetSpeed = 0f;
            level._target!.Rotation = Rotations.FromZ(landingAngle);
        });
        var halves = run.Run(() => (level._left!.Transform.Position.X, level._right!.Transform.Position.X));

        run.Tap(Vector3.Zero);
        run.Seconds(0.5f);

        Assert.Equal(wins ? 1 : 0, run.Logged("Win Level"));
        Assert.Equal(wins ? 0 : 1, run.Logged("Fail Level"));
        run.Run(() =>
        {
            // the knife sticks in the board either way
            Assert.Same(level._target, level._knife!.Parent);
            Assert.Equal(!wins, level._apple!.GameObject.ActiveSelf);
            var (left, right) = (level._left!.Transform.Position.X, level._right!.Transform.Position.X);
            if (wins)
            {
                Assert.True(left < halves.Item1 && right > halves.Item2, "the halves do not fly apart");
            }
            else
            {
                Assert.Equal(halves.Item1, left, 3);
                Assert.Equal(halves.Item2, right, 3);
                Assert.Equal(level._loseColor, level._spriteRenderer[0]!.SharedMaterial!.Color);
            }
        });
    }

    [Fact]
    public void The_board_turns_only_while_the_level_plays_and_a_second_throw_is_ignored()
    {
        using var run = new LevelRun(40);
        var level = run.Controller<Level40Manager>();
        float Angle() => run.Run(() => level._target!.EulerAngles.Z);

        float before = Angle();
        run.Seconds(1f);
        // The difference is taken the short way round, so a turn across 0, such as between 20 and
        // 335, still measures 45.
        Assert.Equal(45f, Mathf.DeltaAngle(Angle(), before), 0.5f);

        run.Tap(Vector3.Zero);
        run.Tap(Vector3.Zero);
        run.Seconds(0.5f);
        float stopped = Angle();
        run.Seconds(1f);
        Assert.Equal(stopped, Angle(), 3);
        Assert.Equal(1, run.Logged("Win Level") + run.Logged("Fail Level"));
    }
}
