using System.Numerics;
using Engine;
using VisualFlow;

namespace Game.Tests.Levels;

/// <summary>What particular scripted levels must do besides being won, one row a case, played through the game manager.</summary>
public sealed class ScriptedLevelCaseTests
{
    private static readonly Dictionary<string, Action<LevelRun>> Cases = new()
    {
        ["6: a drop beside the bowl slides the fish back"] = run =>
        {
            var home = run.PositionOf("Fish");
            Drag(run, home, new Vector3(-1f, 1.5f, 0));
            run.Seconds(0.6f);
            AssertNear(home, run.PositionOf("Fish"));
            Assert.True(run.Run(() => run.Find("FishOut").GameObject.ActiveSelf));
            Assert.True(run.Playing);
            // the fish can be picked up again and goes in
            Drag(run, home, run.PositionOf("BowlMouth"));
            Assert.True(run.Until(() => !run.Playing, 2f));
            Assert.True(run.Run(() => run.Find("Bubbles").GameObject.ActiveSelf));
            // it stops flopping once in the water, lying level again
            Assert.Equal(0f, run.Run(() => MathF.Abs(Mathf.DeltaAngle(run.Find("Fish").EulerAngles.Z, 0f))), 0.01f);
        },
        ["7: a tap on the key while the mat covers it does nothing"] = run =>
        {
            var key = run.PositionOf("Key");
            // on the key's middle (the mat takes it) and on its ring peeking out
            run.Tap(key);
            run.Tap(key + new Vector3(0.55f, 0, 0));
            run.Seconds(0.5f);
            AssertNear(key, run.PositionOf("Key"));
            Assert.True(run.Run(() => run.Find("DoorClosed").GameObject.ActiveSelf));
            Assert.False(run.Run(() => run.Find("Script/TapKey").GetComponent<TapArea>()!.IsExecuting));
            // the mat pulled off the key: now the same tap opens the door
            Drag(run, run.PositionOf("Mat"), run.PositionOf("Mat") - new Vector3(3f, 0, 0));
            run.Seconds(0.3f);
            run.Tap(key);
            Assert.True(run.Until(() => !run.Playing, 3f));
            Assert.True(run.Run(() => run.Find("DoorOpen").GameObject.ActiveSelf));
        },
    };

    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void Level_case(string name)
    {
        using var run = new LevelRun(int.Parse(name[..name.IndexOf(':')]));
        Cases[name](run);
        Assert.Equal(0, run.Logged("Fail Level"));
    }

    private static void Drag(LevelPlay run, Vector3 from, Vector3 to, int frames = 12)
    {
        run.FingerDown(from);
        for (int i = 1; i <= frames; i++) run.FingerMove(Vector3.Lerp(from, to, i / (float)frames));
        run.FingerUp();
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, was {actual}");
}
