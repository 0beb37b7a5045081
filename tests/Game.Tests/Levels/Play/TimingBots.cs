using System.Numerics;

namespace Game.Tests.Levels;

/// <summary>Bots of the timing levels (1, 3, 4, 9, 14, 16, 20, 37): they watch the moving things and tap on the beat.</summary>
public static class TimingBots
{
    /// <summary>The registered bot of a level (timing levels are the ones asked for here).</summary>
    public static ILevelBot? For(int level) => LevelBots.RegisteredFor(level);

    /// <summary>A tap in the middle of the play area, away from every button.</summary>
    public static readonly Vector3 TapPoint = new(0f, -1f, 0f);

    /// <summary>Waits frame by frame for the moment, then taps; the tap is read before anything moves again.</summary>
    public static void TapWhen(LevelPlay run, Func<bool> moment, float maxSeconds = 20f)
    {
        LevelPlay.Require(run.Until(moment, maxSeconds), $"level {run.Number}: the moment to tap never came");
        run.Tap(TapPoint);
    }
}

/// <summary>Levels 1 and 4: the marker on the bar.</summary>
[LevelBot(1)]
[LevelBot(4)]
public sealed class MarkerBarBot() : BarBot("Bar/Marker", "Bar/Zone");

/// <summary>Level 9: the trolley on its rail.</summary>
[LevelBot(9)]
public sealed class TrolleyBot() : BarBot("Rail/Trolley", "Rail/Zone");

/// <summary>Level 14: the crosshair over its zone.</summary>
[LevelBot(14)]
public sealed class CrosshairBot() : BarBot("Aim/Crosshair", "Aim/Zone");

/// <summary>Level 37: the claw over the zone on its rail.</summary>
[LevelBot(37)]
public sealed class ClawBot() : BarBot("Claw", "Rail/Zone");

/// <summary>A marker sliding on x over a zone: taps when it is over the zone's middle, or far from it.</summary>
public abstract class BarBot(string marker, string zone) : ILevelBot
{
    public void Win(LevelPlay run) => TimingBots.TapWhen(run, () => Gap(run) < 0.1f);

    public void WrongMove(LevelPlay run) => TimingBots.TapWhen(run, () => Gap(run) > 1.6f);

    private float Gap(LevelPlay run) => MathF.Abs(run.PositionOf(marker).X - run.PositionOf(zone).X);
}

/// <summary>Level 16: the cat and the fire.</summary>
[LevelBot(16)]
public sealed class CatFireBot() : LevelPairBot("Cat", "Fire", nearer: 0.07f);

/// <summary>Level 20: the two lifts.</summary>
[LevelBot(20)]
public sealed class LiftsBot() : LevelPairBot("LiftLeft", "LiftRight", nearer: 0.13f);

/// <summary>Two things moving on y that must be level: taps when they are (within a frame's step), or far apart.</summary>
public abstract class LevelPairBot(string a, string b, float nearer) : ILevelBot
{
    public void Win(LevelPlay run) => TimingBots.TapWhen(run, () => Gap(run) < nearer);

    public void WrongMove(LevelPlay run) => TimingBots.TapWhen(run, () => Gap(run) > 2f);

    private float Gap(LevelPlay run) => MathF.Abs(run.PositionOf(a).Y - run.PositionOf(b).Y);
}

/// <summary>Level 3: each spring's head in turn, tapped as its belt crosses its line.</summary>
[LevelBot(3)]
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
