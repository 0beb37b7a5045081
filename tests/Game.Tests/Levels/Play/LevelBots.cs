using System.Numerics;
using Brevanto;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.Levels;

/// <summary>A player for one level: it reads the scene to choose and time its moves.</summary>
public interface ILevelBot
{
    /// <summary>Plays the level to a win.</summary>
    void Win(LevelPlay run);

    /// <summary>Makes one move that loses the level.</summary>
    void WrongMove(LevelPlay run);

    /// <summary>What a player does to get the level going before the clock can run out; most levels need nothing.</summary>
    void Begin(LevelPlay run) { }
}

public static class LevelBots
{
    public static ILevelBot For(int level) => level switch
    {
        11 => new CupBot(),
        30 => new OddCircleBot(),
        40 => new KnifeBot(),
        _ => throw new ArgumentOutOfRangeException(nameof(level), level, "no bot for this level"),
    };

    /// <summary>The colour a sprite renderer is drawn in.</summary>
    public static Color Drawn(SpriteRenderer r) => r.Color * (r.SharedMaterial?.Color ?? Color.White);
}

/// <summary>Level 30: the circle drawn in a colour that none of the others has.</summary>
public sealed class OddCircleBot : ILevelBot
{
    public void Win(LevelPlay run) => run.Tap(Circles(run).odd);

    public void WrongMove(LevelPlay run) => run.Tap(Circles(run).other);

    private static (Vector3 odd, Vector3 other) Circles(LevelPlay run) => run.Run(() =>
    {
        var circles = run.Find("Circles").Children.Select(c => (c.Position, Colour: LevelBots.Drawn(c.GetComponent<SpriteRenderer>()!))).ToList();
        var odd = circles.Single(c => circles.Count(o => o.Colour == c.Colour) == 1);
        return (odd.Position, circles.First(c => c.Colour != odd.Colour).Position);
    });
}

/// <summary>Level 40: throws so that the knife lands while the apple is on top of the board.</summary>
public sealed class KnifeBot : ILevelBot
{
    private const float Flight = 0.2f;

    public void Win(LevelPlay run) => ThrowWhenLandingAt(run, 0f);

    public void WrongMove(LevelPlay run) => ThrowWhenLandingAt(run, 180f);

    private static void ThrowWhenLandingAt(LevelPlay run, float landing)
    {
        var level = run.Controller<Level40Manager>();
        float turn = run.Run(() => level._targetSpeed * level._targetDirection);
        LevelPlay.Require(run.Until(() =>
        {
            float now = run.Run(() => level._target!.EulerAngles.Z);
            float atLanding = now + turn * Flight;
            return MathF.Abs(Mathf.DeltaAngle(atLanding, landing)) < 3f;
        }, 20f), "the board never came round");
        run.Tap(Vector3.Zero);
    }
}

/// <summary>Level 11: keeps its eyes on the cup that came down over the ball, and picks it once the cups rest.</summary>
public sealed class CupBot : ILevelBot
{
    public void Begin(LevelPlay run) => run.Tap(new Vector3(0, 5, 0));

    public void Win(LevelPlay run) => run.Tap(AfterShuffle(run).ballCup);

    public void WrongMove(LevelPlay run) => run.Tap(AfterShuffle(run).otherCup);

    private static (Vector3 ballCup, Vector3 otherCup) AfterShuffle(LevelPlay run)
    {
        // the cup nearest above the ball is the one that will cover it
        var (cups, watched) = run.Run(() =>
        {
            var ball = run.Find("Ball").Position;
            var all = run.Find("Cups").Children.ToArray();
            return (all, all.OrderBy(c => MathF.Abs(c.Position.X - ball.X)).First());
        });
        new CupBot().Begin(run);
        // the cups rest for a second between swaps; five quiet seconds after the last move means the shuffle is over
        var last = run.Run(() => cups.Select(c => c.Position).ToArray());
        float still = 0;
        LevelPlay.Require(run.Until(() =>
        {
            var now = run.Run(() => cups.Select(c => c.Position).ToArray());
            still = now.SequenceEqual(last) ? still + LevelPlay.FrameSeconds : 0;
            last = now;
            return still > 1.5f;
        }, 15f), "the cups never came to rest");
        return run.Run(() => (watched.Position, cups.First(c => c != watched).Position));
    }
}
