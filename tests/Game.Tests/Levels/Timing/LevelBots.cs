using System.Numerics;

namespace Game.Tests.Levels.Timing;

/// <summary>How a player wins each level by reading the scene, and one wrong move that loses it.</summary>
internal sealed record LevelBot(int Number, Action<LevelSession> Win, Action<LevelSession> Miss)
{
    public override string ToString() => $"level {Number}";

    /// <summary>A marker sliding on x over a zone: tap when it is over the zone's middle, or far from it.</summary>
    public static LevelBot Bar(int number, string marker, string zone) => new(number,
        s => TapWhen(s, () => Gap(s, marker, zone) < 0.1f),
        s => TapWhen(s, () => Gap(s, marker, zone) > 1.6f));

    private static float Gap(LevelSession s, string a, string b) => MathF.Abs(s.Position(a).X - s.Position(b).X);

    /// <summary>Waits, frame by frame, for the moment, then taps; the tap is read before anything moves again.</summary>
    public static void TapWhen(LevelSession s, Func<bool> moment, float maxSeconds = 20f)
    {
        Assert.True(s.Until(moment, maxSeconds), "the moment to tap never came");
        s.Tap();
    }
}
