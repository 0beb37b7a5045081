using System.Numerics;
using Brevanto;
using Engine;

namespace Game.Tests.Levels;

/// <summary>Level 15: drops each block when it lines up with the top of the stack, or once when it hangs clear of it.</summary>
[LevelBot(15)]
public sealed class Level15Bot : ILevelBot
{
    public void Win(LevelPlay run)
    {
        var level = run.Controller<GameManager15>();
        int target = run.Run(() => level.targetScore);
        for (int placed = 0; placed < target && run.Playing; placed++)
        {
            LevelPlay.Require(run.Until(() => run.Run(() => Offset(level) is { } d && MathF.Abs(d) <= level.blockSnapOffset * 0.8f), 12f),
                "the block never lined up with the top");
            run.Tap(new Vector3(0, -3, 0));
        }
    }

    public void WrongMove(LevelPlay run)
    {
        var level = run.Controller<GameManager15>();
        LevelPlay.Require(run.Until(() => run.Run(() => Clear(level)), 12f), "the block never hung clear of the top");
        run.Tap(new Vector3(0, -3, 0));
    }

    /// <summary>How far the sliding block's left edge is from the top's.</summary>
    public static float? Offset(GameManager15 level)
    {
        if (!level.activeBlock.IsAlive() || !level.oldBlock.IsAlive()) return null;
        return level.activeBlock.Transform.Position.X - level.oldBlock.Transform.Position.X;
    }

    private static bool Clear(GameManager15 level)
    {
        if (Offset(level) is not { } d) return false;
        float width = level.activeBlockProperties!.getWidth(), top = level.oldBlockProperties!.getWidth();
        return d > top + 0.2f || d + width < -0.2f;
    }
}
