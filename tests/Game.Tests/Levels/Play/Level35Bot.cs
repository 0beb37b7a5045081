using System.Numerics;

namespace Game.Tests.Levels;

/// <summary>Level 35: taps steadily, about four times a second, until the nail is in.</summary>
[LevelBot(35)]
public sealed class Level35Bot : ILevelBot
{
    private static readonly Vector3 Bench = new(0f, -5f, 0f);

    public void Win(LevelPlay run) => Hammer(run, gapSeconds: 0.2f);

    /// <summary>Too slow a hand: one tap a second never gets the nail in before the clock runs out.</summary>
    public void WrongMove(LevelPlay run) => Hammer(run, gapSeconds: 1f);

    private static void Hammer(LevelPlay run, float gapSeconds)
    {
        for (int i = 0; i < 100 && run.Playing; i++)
        {
            run.Tap(Bench);
            run.Seconds(gapSeconds);
        }
    }
}
