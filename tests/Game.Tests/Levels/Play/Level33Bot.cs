using System.Numerics;

namespace Game.Tests.Levels;

/// <summary>Level 33: reads how far the picture is turned and taps it that many quarter turns round.</summary>
[LevelBot(33)]
public sealed class Level33Bot : ILevelBot
{
    public void Win(LevelPlay run)
    {
        for (int turns = TurnsLeft(run); turns > 0 && run.Playing; turns--)
        {
            run.Seconds(0.3f);
            run.Tap("PictureArea");
            // the quarter turn takes a quarter of a second; taps during it are not heard
            run.Seconds(0.3f);
        }
    }

    // no tap on the picture can lose it; a tap on the wall does nothing and the clock runs out
    public void WrongMove(LevelPlay run)
    {
        run.Tap(new Vector3(-3.5f, -4.5f, 0f));
        LevelPlay.Require(run.Until(() => !run.Playing, run.Run(() => run.Level.currentTime) + 2f), "level 33 did not end");
    }

    public static int TurnsLeft(LevelPlay run)
    {
        float z = run.Run(() => run.Find("Picture").EulerAngles.Z);
        return (int)MathF.Round((360f - z) / 90f) % 4;
    }
}
