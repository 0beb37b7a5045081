using Brevanto;

namespace Game.Tests.Levels;

/// <summary>Level 44: finds the pots by their colour and taps them, red before brown (or brown first, to lose).</summary>
[LevelBot(44)]
public sealed class Level44Bot : ILevelBot
{
    public void Win(LevelPlay run) => Paint(run, TapMoveColor.RedTag, TapMoveColor.PinkTag, TapMoveColor.BrownTag);

    public void WrongMove(LevelPlay run) => Paint(run, TapMoveColor.BrownTag, TapMoveColor.PinkTag, TapMoveColor.RedTag);

    /// <summary>Taps the pots of the given colours in order, a moment apart.</summary>
    public static void Paint(LevelPlay run, params string[] colours)
    {
        run.Seconds(0.3f);
        foreach (var colour in colours)
        {
            var pot = run.Run(() => run.Find("Pots").Children.Single(p => p.GameObject.Tag == colour).Position);
            run.Tap(pot);
            run.Seconds(0.3f);
        }
    }
}
