using Brevanto;

namespace Game.Tests.Levels;

/// <summary>Level 23: sends one boat at a time, the next once the last is past the crossing in the middle of the bay.</summary>
[LevelBot(23)]
public sealed class Level23Bot : ILevelBot
{
    public static readonly string[] Boats = ["Boats/RedBoat", "Boats/YellowBoat", "Boats/BlueBoat"];

    /// <summary>Above this a boat has left every other lane behind.</summary>
    private const float PastCrossing = 1.8f;

    public void Win(LevelPlay run)
    {
        foreach (var boat in Boats)
        {
            run.Tap(boat);
            LevelPlay.Require(run.Until(() => run.PositionOf(boat).Y > PastCrossing || !run.Playing, 5f), $"{boat} did not get past the crossing");
        }
    }

    public void WrongMove(LevelPlay run)
    {
        run.Tap(Boats[0]);
        run.Tap(Boats[1]);
    }
}
