using Brevanto;

namespace Game.Tests.Levels;

/// <summary>Level 38: taps the moment the cabin's floor lines up with the marked floor (or, to lose, while it is far from it).</summary>
[LevelBot(38)]
public sealed class Level38Bot : ILevelBot
{
    public void Win(LevelPlay run) => TapWhen(run, gap => gap < 0.05f);

    public void WrongMove(LevelPlay run) => TapWhen(run, gap => gap > 1.5f);

    private static void TapWhen(LevelPlay run, Func<float, bool> moment)
    {
        var cabin = run.Find("Cabin");
        var floor = run.Find("TargetFloor");
        // the cabin waits for the first frame of the script; a tap is judged before the cabin moves again
        TimingBots.TapWhen(run, () => run.Run(() => cabin.GetComponent<MovingItem>()!.Direction != 0
            && moment(MathF.Abs(cabin.Position.Y - floor.Position.Y))), 10f);
    }
}
