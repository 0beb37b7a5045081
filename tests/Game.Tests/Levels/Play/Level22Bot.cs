using System.Numerics;
using VisualFlow;

namespace Game.Tests.Levels;

/// <summary>Level 22: carries each plug to a free socket, the one behind the cactus high enough to clear it.</summary>
[LevelBot(22)]
public sealed class Level22Bot : ILevelBot
{
    public static readonly string[] Plugs = ["FridgePlug/Plug", "TvPlug/Plug", "LampPlug/Plug"];

    public void Win(LevelPlay run)
    {
        var cactus = run.Run(() => run.Find("Cactus").GetComponent<Engine.Physics.BoxCollider2D>()!.Bounds);
        var free = Sockets(run).ToList();
        foreach (var plug in Plugs)
        {
            var socket = free[0];
            free.RemoveAt(0);
            var to = socket.Position;
            // a plug is 0.9 high: keep its foot above the cactus, inside the socket's area
            if (MathF.Abs(to.X - cactus.Center.X) < 1f) to.Y = MathF.Max(to.Y, cactus.Max.Y + 0.6f);
            Drag(run, run.PositionOf(plug), to);
        }
    }

    /// <summary>Drops a plug on the socket behind the cactus, touching it; nothing more happens until the clock runs out.</summary>
    public void WrongMove(LevelPlay run)
    {
        Drag(run, run.PositionOf(Plugs[1]), run.PositionOf("Sockets/Middle"));
        LevelPlay.Require(run.Until(() => !run.Playing, run.Run(() => run.Level.currentTime) + 2f), "level 22 did not end");
    }

    private static IEnumerable<(string Name, Vector3 Position)> Sockets(LevelPlay run) => run.Run(() =>
        run.Find("Sockets").Children.Where(c => c.GetComponent<BoxAreaSlot>() is { slot: false })
            .Select(c => (c.GameObject.Name, c.Position)).ToList());

    /// <summary>Presses on a point, slides to another in a few frames, rests there a moment and lets go.</summary>
    public static void Drag(LevelPlay run, Vector3 from, Vector3 to, int steps = 12)
    {
        run.FingerDown(from);
        for (int i = 1; i <= steps; i++) run.FingerMove(Vector3.Lerp(from, to, i / (float)steps));
        run.FingerMove(to);
        // a player rests on the spot a moment before letting go
        run.Frames(4);
        run.FingerUp();
        run.Frames(4);
    }
}
