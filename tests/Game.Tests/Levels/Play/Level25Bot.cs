using System.Numerics;
using Brevanto;

namespace Game.Tests.Levels;

/// <summary>Level 25: waits out the count, then taps as the knife sweeps, one slice at a time.</summary>
[LevelBot(25)]
public sealed class Level25Bot : ILevelBot
{
    private static readonly Vector3 Board = new(0f, -5f, 0f);

    public void Win(LevelPlay run) => Slice(run, Required(run));

    /// <summary>One slice short: the knife passes before the last one.</summary>
    public void WrongMove(LevelPlay run)
    {
        Slice(run, Required(run) - 1);
        LevelPlay.Require(run.Until(() => !run.Playing, 10f), "the sweep never ended");
    }

    public bool ClockCanRunOut => false;

    /// <summary>How many slices the level asks for.</summary>
    public static int Required(LevelPlay run) => run.Run(() => Mechanic(run).target);

    public static TapFruit Mechanic(LevelPlay run) => run.Run(() => run.Find("Script/Slice").GetComponent<TapFruit>()!);

    /// <summary>Taps the given number of times once the sweep is on, each after the last slice has landed.</summary>
    public static void Slice(LevelPlay run, int slices)
    {
        var fruit = Mechanic(run);
        LevelPlay.Require(run.Until(() => run.Run(() => fruit.Sweep is { IsPlaying: true }), 6f), "the knife never started its sweep");
        for (int i = 0; i < slices; i++)
        {
            int before = run.Run(() => fruit.count);
            run.Tap(Board);
            LevelPlay.Require(run.Until(() => run.Run(() => fruit.count) > before, 1f), "a tap did not slice");
            run.Seconds(0.1f);
        }
    }
}
