using System.Numerics;

namespace Game.Tests.Levels;

/// <summary>A player's hand on a running level: drags and taps at scene objects, a frame per step.</summary>
internal static class Hands
{
    /// <summary>Presses on <paramref name="from"/>, moves to <paramref name="to"/> in even steps and lifts.</summary>
    public static void Drag(LevelPlay run, Vector3 from, Vector3 to, int steps = 10)
    {
        run.FingerDown(from);
        for (int i = 1; i <= steps; i++) run.FingerMove(Vector3.Lerp(from, to, i / (float)steps));
        run.FingerUp();
    }

    /// <summary>Drags the object at <paramref name="path"/> by its centre onto the object at <paramref name="onto"/>.</summary>
    public static void Drag(LevelPlay run, string path, string onto) => Drag(run, run.PositionOf(path), run.PositionOf(onto));

    /// <summary>Drags the object at <paramref name="path"/> by the given offset.</summary>
    public static void DragBy(LevelPlay run, string path, Vector3 by)
    {
        var from = run.PositionOf(path);
        Drag(run, from, from + by);
    }

    public static bool Active(LevelPlay run, string path) => run.Run(() => run.Find(path).GameObject.ActiveSelf);

    /// <summary>Asserts the object at <paramref name="path"/> has come to rest on the object at <paramref name="on"/>.</summary>
    public static void AssertOn(LevelPlay run, string path, string on) => AssertAt(run, path, run.PositionOf(on), on);

    /// <summary>Asserts the object at <paramref name="path"/> has come to rest at <paramref name="where"/>.</summary>
    public static void AssertAt(LevelPlay run, string path, Vector3 where, string? named = null)
    {
        var at = run.PositionOf(path);
        LevelPlay.Require(Vector3.Distance(at, where) <= 0.01f, $"{path} rests at {at}, not on {named ?? where.ToString()}");
    }
}
