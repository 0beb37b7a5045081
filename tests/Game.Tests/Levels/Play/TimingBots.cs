using System.Numerics;

namespace Game.Tests.Levels;

/// <summary>Bots of the timing levels (1, 3, 4, 9, 14, 16, 20, 37): they watch the moving things and tap on the beat.</summary>
public static class TimingBots
{
    public static ILevelBot? For(int level) => level switch
    {
        1 => new BarBot("Bar/Marker", "Bar/Zone"),
        4 => new BarBot("Bar/Marker", "Bar/Zone"),
        9 => new BarBot("Rail/Trolley", "Rail/Zone"),
        14 => new BarBot("Aim/Crosshair", "Aim/Zone"),
        37 => new BarBot("Claw", "Rail/Zone"),
        _ => null,
    };

    /// <summary>A tap in the middle of the play area, away from every button.</summary>
    public static readonly Vector3 TapPoint = new(0f, -1f, 0f);

    /// <summary>Waits frame by frame for the moment, then taps; the tap is read before anything moves again.</summary>
    public static void TapWhen(LevelPlay run, Func<bool> moment, float maxSeconds = 20f)
    {
        LevelPlay.Require(run.Until(moment, maxSeconds), $"level {run.Number}: the moment to tap never came");
        run.Tap(TapPoint);
    }
}

/// <summary>A marker sliding on x over a zone: taps when it is over the zone's middle, or far from it.</summary>
public sealed class BarBot(string marker, string zone) : ILevelBot
{
    public void Win(LevelPlay run) => TimingBots.TapWhen(run, () => Gap(run) < 0.1f);

    public void WrongMove(LevelPlay run) => TimingBots.TapWhen(run, () => Gap(run) > 1.6f);

    private float Gap(LevelPlay run) => MathF.Abs(run.PositionOf(marker).X - run.PositionOf(zone).X);
}
