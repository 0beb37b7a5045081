using System.Numerics;
using System.Reflection;
using Brevanto;
using Engine;
using Engine.Physics;
using Engine.Input;
using Engine.Rendering;

namespace Game.Tests.Levels;

// How a level gets its bot: write a class implementing ILevelBot (Win, WrongMove, and Begin or
// Stall when the level needs them) and put [LevelBot(n)] on it, once per level it plays. The bot
// table in LevelBotTests lists every level of content/catalogue.yaml and finds the bot here; a
// scripted level without a bot of its own is played by ScriptBot, which reads its script. Any other
// level without one fails its bot tests with "no bot for level n".

/// <summary>A player for one level: it reads the scene to choose and time its moves.</summary>
public interface ILevelBot
{
    /// <summary>Plays the level to a win.</summary>
    void Win(LevelPlay run);

    /// <summary>Makes one move that loses the level.</summary>
    void WrongMove(LevelPlay run);

    /// <summary>What a player does to get the level going before the clock can run out; most levels need nothing.</summary>
    void Begin(LevelPlay run) { }

    /// <summary>Plays on for a while without winning or losing; most levels need only to be left alone.</summary>
    void Stall(LevelPlay run, float seconds) => run.Seconds(seconds);

    /// <summary>
    /// False for a level that always decides before its time limit (a sweep that ends by itself):
    /// there, waiting must lose by the level's own rule instead.
    /// </summary>
    bool ClockCanRunOut => true;
}

/// <summary>Marks a bot class as the player of a level; one class may play several levels.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class LevelBotAttribute(int level) : Attribute
{
    public int Level { get; } = level;
}

public static class LevelBots
{
    private static readonly Lazy<IReadOnlyDictionary<int, Type>> Registered = new(FindBots);

    /// <summary>The bot of a level: the one registered for it, else the script reader (for scripted levels only).</summary>
    public static ILevelBot For(int level)
        => Registered.Value.TryGetValue(level, out var type) ? (ILevelBot)Activator.CreateInstance(type)! : new WithoutOwnBot(level);

    /// <summary>The bot registered for a level, or null.</summary>
    public static ILevelBot? RegisteredFor(int level)
        => Registered.Value.TryGetValue(level, out var type) ? (ILevelBot)Activator.CreateInstance(type)! : null;

    /// <summary>Ends the level one of three ways, taken in turn: a win (0), a wrong move (1), the clock running out (2).</summary>
    public static void PlayOut(ILevelBot bot, LevelPlay play, int turn)
    {
        switch (turn % 3)
        {
            case 0: bot.Win(play); break;
            case 1: bot.WrongMove(play); break;
            default:
                bot.Begin(play);
                play.Seconds(play.Run(() => play.Level.limitTime) + 1f);
                break;
        }
    }

    /// <summary>The colour a sprite renderer is drawn in.</summary>
    public static Color Drawn(SpriteRenderer r) => r.Color * (r.SharedMaterial?.Color ?? Color.White);

    private static IReadOnlyDictionary<int, Type> FindBots()
    {
        var bots = new Dictionary<int, Type>();
        foreach (var type in typeof(LevelBots).Assembly.GetTypes())
        {
            foreach (var mark in type.GetCustomAttributes<LevelBotAttribute>(inherit: false))
            {
                if (!typeof(ILevelBot).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
                    throw new InvalidOperationException($"{type.Name} is marked as the bot of level {mark.Level} but is no ILevelBot with a parameterless constructor");
                if (!bots.TryAdd(mark.Level, type))
                    throw new InvalidOperationException($"level {mark.Level} has two bots: {bots[mark.Level].Name} and {type.Name}");
            }
        }
        return bots;
    }

    /// <summary>
    /// A level with no bot of its own: a scripted level is played by reading its script; any other
    /// level cannot be played and says so.
    /// </summary>
    private sealed class WithoutOwnBot(int level) : ILevelBot
    {
        public void Win(LevelPlay run) => Pick(run).Win(run);
        public void WrongMove(LevelPlay run) => Pick(run).WrongMove(run);
        public void Begin(LevelPlay run) => Pick(run).Begin(run);
        public void Stall(LevelPlay run, float seconds) => Pick(run).Stall(run, seconds);

        private ILevelBot Pick(LevelPlay run) => run.Level is LevelManagerAction
            ? new ScriptBot()
            : throw new InvalidOperationException($"no bot for level {level}: its controller {run.Level.GetType().Name} is no script; mark a bot class with [LevelBot({level})]");
    }
}

/// <summary>Level 30: the circle drawn in a colour that none of the others has.</summary>
[LevelBot(30)]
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
[LevelBot(40)]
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
[LevelBot(11)]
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

/// <summary>Level 28: sends a car whose painted path crosses no car still standing, waits for it to park, and so on.</summary>
[LevelBot(28)]
public sealed class ParkingBot : ILevelBot
{
    public void Win(LevelPlay run)
    {
        var level = run.Controller<Level28Manager>();
        int count = run.Run(() => level._car.Length);
        for (int i = 0; i < count; i++)
        {
            var car = run.Run(() => Cars(level).First(c => !c.Parked && Clear(c, Cars(level))));
            run.Tap(car.Position);
            LevelPlay.Require(run.Until(() => run.Run(() => Cars(level).Single(c => c.Car == car.Car).Parked), 3f), $"{car.Car.GameObject.Name} did not park");
        }
    }

    public void WrongMove(LevelPlay run)
    {
        var level = run.Controller<Level28Manager>();
        var blocked = run.Run(() => Cars(level).First(c => !Clear(c, Cars(level))));
        run.Tap(blocked.Position);
    }

    private sealed record CarView(Car Car, Vector3 Position, Vector3[] Path, bool Parked);

    private static List<CarView> Cars(Level28Manager level) => level._car.Select(c =>
    {
        var car = c!.GetComponent<Car>()!;
        var path = car._points.Select(p => p!.Position).ToArray();
        var pos = c.Transform.Position;
        return new CarView(car, pos, path, Vector3.Distance(pos, path[^1]) < 0.01f);
    }).ToList();

    /// <summary>Whether no other car that has not parked stands within a car's width of this car's path.</summary>
    private static bool Clear(CarView car, List<CarView> all)
    {
        var from = car.Position;
        foreach (var to in car.Path)
        {
            foreach (var other in all)
                if (other.Car != car.Car && !other.Parked && Distance(other.Position, from, to) < 1.2f) return false;
            from = to;
        }
        return true;
    }

    private static float Distance(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-6f ? 0 : Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector3.Distance(p, a + ab * t);
    }
}

/// <summary>
/// Level 36: holds the pen cup and slides it, no faster than a quick hand, under the yellow pen that
/// comes down next, stepping aside from any other pen that would fall in first.
/// </summary>
[LevelBot(36)]
public sealed class PenBot : ILevelBot
{
    private const float HandSpeed = 14f;
    private const float CatchHalfWidth = 1.3f;

    private enum Aim { Yellow, Wrong, Nothing }

    public void Win(LevelPlay run) => Drive(run, Aim.Yellow, 44f);

    public void WrongMove(LevelPlay run) => Drive(run, Aim.Wrong, 44f);

    public void Stall(LevelPlay run, float seconds) => Drive(run, Aim.Nothing, seconds);

    private static void Drive(LevelPlay run, Aim aim, float seconds)
    {
        var level = run.Controller<Level36Manager>();
        var cup = run.PositionOf("PenCase");
        run.FingerDown(cup);
        float x = cup.X;
        bool ended = run.Until(() =>
        {
            if (!run.Playing) return true;
            float target = run.Run(() => Target(level, x, aim));
            x += Math.Clamp(target - x, -HandSpeed * LevelPlay.FrameSeconds, HandSpeed * LevelPlay.FrameSeconds);
            var screen = run.ToScreen(new Vector3(x, cup.Y, 0));
            run.MoveFinger(screen);
            return false;
        }, seconds);
        LevelPlay.Require(ended == (aim != Aim.Nothing), aim == Aim.Nothing ? "the level ended" : "the level did not end");
        run.FingerUp();
    }

    private static float Target(Level36Manager level, float x, Aim aim)
    {
        float holeY = level._hole!.Transform.Position.Y;
        var falling = Enumerable.Range(0, level._pen.Length)
            .Where(i => level._active[i] && level._pen[i]!.Position.Y > holeY - 0.2f)
            .Select(i => (pos: level._pen[i]!.Position, yellow: level._pen[i]!.GameObject.Name == Level36Manager.CollectName,
                          eta: (level._pen[i]!.Position.Y - holeY) / level._speed))
            .OrderBy(p => p.eta)
            .ToList();
        if (aim == Aim.Wrong) return falling.FirstOrDefault(p => !p.yellow) is { pos: var bad } && bad != default ? bad.X : x;

        var wanted = aim == Aim.Yellow ? falling.FirstOrDefault(p => p.yellow) : default;
        float best = x, bestCost = float.MaxValue;
        for (float c = -Level36Manager.Reach; c <= Level36Manager.Reach + 1e-3f; c += 0.1f)
        {
            // the hand cannot get there in time for what arrives sooner
            float cost = MathF.Abs(c - x) * 0.05f;
            foreach (var p in falling)
            {
                if (aim == Aim.Yellow && p.yellow) continue;
                if (p.eta > 2f) continue;
                float gap = MathF.Abs(c - p.pos.X);
                if (gap < CatchHalfWidth) cost += (CatchHalfWidth - gap + 1f) * 10f / (p.eta + 0.2f);
                // crossing under a pen that is about to land
                if (p.eta < 0.35f && MathF.Min(c, x) - CatchHalfWidth < p.pos.X && p.pos.X < MathF.Max(c, x) + CatchHalfWidth) cost += 50f;
            }
            if (wanted.pos != default) cost += MathF.Abs(c - wanted.pos.X) * 2f;
            if (cost < bestCost) (best, bestCost) = (c, cost);
        }
        return best;
    }
}

/// <summary>Level 24: stops each plank where it spans its gap between the cliffs, then watches the apple roll.</summary>
[LevelBot(24)]
public sealed class BridgeBot : ILevelBot
{
    private static readonly string[] Cliffs = ["StartCliff", "MidCliff1", "MidCliff2", "EndCliff"];

    public void Win(LevelPlay run)
    {
        for (int i = 0; i < 3; i++) StopGate(run, i, offset: 0f);
        AwaitOutcome(run);
    }

    /// <summary>Leaves the first gap open by stopping its plank at the far end of its swing.</summary>
    public void WrongMove(LevelPlay run)
    {
        StopGate(run, 0, offset: 1.05f);
        for (int i = 1; i < 3; i++) StopGate(run, i, offset: 0f);
        AwaitOutcome(run);
    }

    /// <summary>The middle of the gap between cliff i and cliff i + 1, read from their colliders.</summary>
    public static float GapCentre(LevelPlay run, int i) => run.Run(() =>
    {
        float left = run.Find(Cliffs[i]).GetComponent<BoxCollider2D>()!.Bounds.Max.X;
        float right = run.Find(Cliffs[i + 1]).GetComponent<BoxCollider2D>()!.Bounds.Min.X;
        return (left + right) / 2f;
    });

    public static void StopGate(LevelPlay run, int i, float offset)
    {
        var gate = run.Find($"Gate{i + 1}");
        float centre = GapCentre(run, i);
        // a plank moves 0.05 a frame; the tap lands before the plank's next step
        LevelPlay.Require(run.Until(() => MathF.Abs(MathF.Abs(run.Run(() => gate.Position.X) - centre) - offset) < 0.06f, 5f),
            $"plank {i + 1} never came to the place wanted");
        run.Tap(new Vector3(0, 3, 0));
    }

    private static void AwaitOutcome(LevelPlay run)
        => LevelPlay.Require(run.Until(() => !run.Playing, 8f), "the apple never arrived anywhere");
}

/// <summary>Level 2: each egg dropped over its nest.</summary>
[LevelBot(2)]
public sealed class EggDropBot() : SlidingDropBot("Eggs", "Marks", landing: true);

/// <summary>Level 10: each wire cut at its mark.</summary>
[LevelBot(10)]
public sealed class WireCutBot() : SlidingDropBot("Bomb/Cutters", "Bomb/Marks", landing: false);

/// <summary>
/// Round by round, waits until the sliding thing (egg, cutter) is over the marked spot of its
/// round and taps; for a wrong move it taps while the thing is far from the mark.
/// </summary>
public abstract class SlidingDropBot(string items, string marks, bool landing) : ILevelBot
{
    public void Win(LevelPlay run)
    {
        int rounds = run.Run(() => run.Find(items).ChildCount);
        for (int round = 0; round < rounds; round++)
        {
            var (item, mark) = Current(run);
            TapWhen(run, item, mark, near: true);
        }
    }

    public void WrongMove(LevelPlay run)
    {
        var (item, mark) = Current(run);
        TapWhen(run, item, mark, near: false);
    }

    /// <summary>The round's sliding object (the one still moving) and the mark nearest to it in height; waits for the round to begin.</summary>
    private (Transform item, Transform mark) Current(LevelPlay run)
    {
        Transform? item = null;
        LevelPlay.Require(run.Until(() => (item = run.Run(() => run.Find(items).Children.FirstOrDefault(c => c.GameObject.ActiveSelf && c.GetComponent<Brevanto.MovingHorizontal>()!._direction != 0))) is not null, 2f), "no round is playing");
        var mark = run.Run(() => run.Find(marks).Children
            .Where(m => !landing || m.GameObject.ActiveSelf)
            .OrderBy(m => MathF.Abs(m.Position.Y - item!.Position.Y)).First());
        return (item!, mark);
    }

    private static void TapWhen(LevelPlay run, Transform item, Transform mark, bool near)
    {
        LevelPlay.Require(run.Until(() => run.Run(() =>
        {
            float gap = MathF.Abs(item.Position.X - mark.Position.X);
            return near ? gap < 0.1f : gap > 1.5f;
        }), 10f), "the slider never came to the mark");
        run.Tap(new Vector3(0, 0, 0));
    }
}
