using System.Numerics;

namespace Game.Tests.Levels;

/// <summary>Bots of the timing levels (1, 3, 4, 9, 14, 16, 20, 37): they watch the moving things and tap on the beat.</summary>
public static class TimingBots
{
    public static ILevelBot? For(int level) => level switch
    {
        1 => new BarBot("Bar/Marker", "Bar/Zone"),
        3 => new SpringBot(),
        4 => new BarBot("Bar/Marker", "Bar/Zone"),
        9 => new BarBot("Rail/Trolley", "Rail/Zone"),
        14 => new BarBot("Aim/Crosshair", "Aim/Zone"),
        16 => new LevelPairBot("Cat", "Fire", nearer: 0.07f),
        20 => new LevelPairBot("LiftLeft", "LiftRight", nearer: 0.13f),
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

/// <summary>Two things moving on y that must be level: taps when they are (within a frame's step), or far apart.</summary>
public sealed class LevelPairBot(string a, string b, float nearer) : ILevelBot
{
    public void Win(LevelPlay run) => TimingBots.TapWhen(run, () => Gap(run) < nearer);

    public void WrongMove(LevelPlay run) => TimingBots.TapWhen(run, () => Gap(run) > 2f);

    private float Gap(LevelPlay run) => MathF.Abs(run.PositionOf(a).Y - run.PositionOf(b).Y);
}

/// <summary>Level 3: each spring's head in turn, tapped as its belt crosses its line.</summary>
public sealed class SpringBot : ILevelBot
{
    public const int Rounds = 3;

    /// <summary>A frame's step of the fastest spring: the closest a head gets to its line between two frames.</summary>
    private const float Step = 0.12f;

    public void Win(LevelPlay run)
    {
        for (int round = 0; round < Rounds; round++) HitRound(run, round);
    }

    public void WrongMove(LevelPlay run) => TimingBots.TapWhen(run, () => Gap(run, 0) > 1.5f);

    /// <summary>Waits for the round's spring to come out of its box, then taps as it crosses the line.</summary>
    public static void HitRound(LevelPlay run, int round)
    {
        LevelPlay.Require(run.Until(() => run.Run(() => run.Find(Head(round)).GameObject.ActiveInHierarchy), 2f), $"spring {round} never came out");
        TimingBots.TapWhen(run, () => Gap(run, round) < Step);
    }

    public static string Head(int round) => $"Springs/Spring{round}/Head";
    public static string Line(int round) => $"Springs/Spring{round}/Line";

    public static float Gap(LevelPlay run, int round) => MathF.Abs(run.PositionOf(Head(round)).Y - run.PositionOf(Line(round)).Y);
}
