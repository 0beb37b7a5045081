using System.Numerics;

namespace Game.Tests.Levels;

/// <summary>Level 39: waits for the mosquito to settle between hops and taps it there.</summary>
[LevelBot(39)]
public sealed class Level39Bot : ILevelBot
{
    public void Win(LevelPlay run)
    {
        LevelPlay.Require(run.Until(() => Resting(run), 6f), "the mosquito never settled");
        run.Tap("Mosquito");
    }

    /// <summary>Swats the air on the other side of the room; the mosquito buzzes on until the clock runs out.</summary>
    public void WrongMove(LevelPlay run)
    {
        var at = run.PositionOf("Mosquito");
        run.Tap(new Vector3(at.X > 0 ? -4f : 4f, at.Y > 0.5f ? -3f : 4f, 0));
        LevelPlay.Require(run.Until(() => !run.Playing, run.Run(() => run.Level.currentTime) + 2f), "level 39 did not end");
    }

    private static bool Resting(LevelPlay run)
    {
        var before = run.PositionOf("Mosquito");
        run.Frames(1);
        return run.PositionOf("Mosquito") == before;
    }
}
