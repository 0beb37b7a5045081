/*
 * Checks the picture of level 33, which a tap turns by a quarter until it hangs upright. One test
 * sets the starting angle and counts the taps needed, one samples the random starting turn on bare
 * hosts with fixed seeds, and one reads the angle the real level opens with.
 */
using System.Numerics;
using Brevanto;
using Engine;
using Engine.Hosting;
using VisualFlow;

namespace Game.Tests.Levels;

public sealed class Level33Tests
{
    [Theory]
    [InlineData(90f, 3)]
    [InlineData(180f, 2)]
    [InlineData(270f, 1)]
    public void From_each_starting_quarter_the_right_number_of_taps_hangs_it_straight(float start, int taps)
    {
        using var run = new LevelRun(33);
        run.Run(() => run.Find("Picture").EulerAngles = new Vector3(0, 0, start));
        for (int i = 1; i <= taps; i++)
        {
            Assert.True(run.Playing, $"won before tap {i}");
            run.Tap("PictureArea");
            run.Seconds(0.4f);
            float z = run.Run(() => run.Find("Picture").EulerAngles.Z);
            // The angle wraps at a full circle: from 270 the first tap gives 360 % 360 = 0, which
            // is upright.
            Assert.Equal((start + 90f * i) % 360f, z, 0.01f);
        }
        Assert.True(IsGameObjectRotation.IsUpright(run.Run(() => run.Find("Picture").EulerAngles.Z)));
        Assert.True(run.Until(() => run.WinShown, 4f));
        // once straight, taps no longer turn it
        run.Tap(new Vector3(0, 0.6f, 0));
        run.Seconds(0.4f);
        Assert.True(IsGameObjectRotation.IsUpright(run.Run(() => run.Find("Picture").EulerAngles.Z)));
    }

    [Fact]
    public void The_start_is_never_upright_and_the_seed_repeats_it()
    {
        int[] Starts(int seed)
        {
            using var host = new HeadlessHost(new WorldOptions { Seed = seed });
            return host.Run(() => Enumerable.Range(0, 60).Select(_ =>
            {
                var go = new GameObject("Picture");
                var turn = go.AddComponent<RandomQuarterTurn>();
                // No frame runs after AddComponent, so the component must already have turned the
                // object when that call returns.
                Assert.Equal(90f * turn.quarters, go.Transform.EulerAngles.Z, 0.01f);
                return turn.quarters;
            }).ToArray());
        }
        var starts = Starts(5);
        Assert.All(starts, q => Assert.InRange(q, 1, 3));
        // As the values lie between 1 and 3, three distinct ones mean that each quarter turned up.
        Assert.Equal(3, starts.Distinct().Count());
        Assert.Equal(starts, Starts(5));
    }

    [Fact]
    public void The_level_opens_turned()
    {
        using var run = new LevelRun(33);
        float z = run.Run(() => run.Find("Picture").EulerAngles.Z);
        Assert.False(IsGameObjectRotation.IsUpright(z));
        Assert.Contains(MathF.Round(z), new[] { 90f, 180f, 270f });
    }
}
