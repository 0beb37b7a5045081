using System.Collections;
using System.Numerics;
using System.Reflection;
using Brevanto;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using VisualFlow;

namespace Game.Tests.Levels;

/// <summary>
/// Plays any scripted level by reading its script: it walks the running action tree from the
/// controller's starting actions (containers, loops and every action a step or a drag refers to),
/// finds the drags and taps that are waiting for the player, and does the first of them the way a
/// quick player would (press on the object, slide it to the target area's centre, let go; tap the
/// target area). Then it looks again, until the level is over.
/// </summary>
public sealed class ScriptBot : ILevelBot
{
    /// <summary>A player's pause before each move, in seconds.</summary>
    public const float Reaction = 0.3f;

    /// <summary>Frames a drag takes from press to the target.</summary>
    public const int DragFrames = 14;

    private const int AttemptsPerMove = 3;

    /// <summary>Where the safe area keeps what a player touches (below the HUD, above the banner).</summary>
    private const float SafeX = 4.4f, SafeTop = 7.2f, SafeBottom = -7.2f;

    private static readonly Vector3 Neutral = new(0f, -1f, 0f);

    public void Win(LevelPlay run) => Play(run, int.MaxValue);

    /// <summary>Makes the given number of moves the script waits for (fewer if the level ends first).</summary>
    public void Play(LevelPlay run, int moves)
    {
        var level = Scripted(run);
        var attempts = new Dictionary<VisualAction, int>();
        int frames = MaxFrames(run);
        while (run.Playing && frames > 0 && moves > 0)
        {
            var move = run.Run(() => Waiting(level, attempts).FirstOrDefault());
            if (move is null)
            {
                run.Frames(1);
                frames--;
                continue;
            }
            int tries = attempts.GetValueOrDefault(move.Action) + 1;
            LevelPlay.Require(tries <= AttemptsPerMove, $"level {run.Number}: {move} did not take after {AttemptsPerMove} tries");
            attempts[move.Action] = tries;
            run.Seconds(Reaction);
            if (!run.Playing) break;
            move.Perform(run);
            moves--;
            if (move.Done(run)) attempts[move.Action] = int.MaxValue;
            frames -= DragFrames + (int)(Reaction * 60) + 4;
        }
    }

    /// <summary>Picks up the first waiting drag and holds it part of the way to where it goes (for pictures of a drag in progress).</summary>
    public void HoldFirstDrag(LevelPlay run, float share = 0.6f)
    {
        var level = Scripted(run);
        DragMove? drag = null;
        LevelPlay.Require(run.Until(() => (drag = run.Run(() => Waiting(level, new()).OfType<DragMove>().FirstOrDefault())) is not null, 5f),
            $"level {run.Number} waits for no drag");
        drag!.Hold(run, share);
    }

    /// <summary>Drops the first waiting drag where it does not belong (or taps beside the first tap target), then waits for the level to end.</summary>
    public void WrongMove(LevelPlay run)
    {
        var level = Scripted(run);
        Move? move = null;
        run.Until(() => (move = run.Run(() => Waiting(level, new()).FirstOrDefault())) is not null, 5f);
        if (move is not null)
        {
            run.Seconds(Reaction);
            move.Miss(run);
        }
        LevelPlay.Require(run.Until(() => !run.Playing, run.Run(() => run.Level.currentTime) + 2f), $"level {run.Number} did not end");
    }

    private static LevelManagerAction Scripted(LevelPlay run) => run.Level as LevelManagerAction
        ?? throw new InvalidOperationException($"level {run.Number} is run by {run.Level.GetType().Name}, not a script, and has no bot");

    private static int MaxFrames(LevelPlay run) => (int)((run.Run(() => run.Level.currentTime) + 2f) * 60f);

    // ---- reading the script ----

    /// <summary>The moves the script waits for now, in the order the tree holds them.</summary>
    private static List<Move> Waiting(LevelManagerAction level, Dictionary<VisualAction, int> attempts)
    {
        var actions = Walk(level);
        var targets = actions.SelectMany(Targets).Where(a => a.IsAlive()).Distinct().ToList();
        var moves = new List<Move>();
        foreach (var action in actions)
        {
            if (!action.IsExecuting || attempts.GetValueOrDefault(action) == int.MaxValue) continue;
            Move? move = action switch
            {
                TapArea tap when tap.target.IsAlive() => new Tap(tap, tap.target, targets),
                TapScreen screen => new TapAnywhere(screen),
                DragIn drag when drag.targetArea.IsAlive() && drag.targetArea.Active && Held(drag) is { } press
                    => new DragInto(drag, press, drag.targetArea, targets),
                DragOut drag when drag.escapeArea.IsAlive() && drag.escapeArea.Active && Held(drag) is { } press
                                  && drag.escapeArea.ContainsWorldSpace(Flat(drag.TargetTransform!.Position))
                    => new DragAway(drag, press, drag.escapeArea, targets),
                _ => null,
            };
            if (move is not null) moves.Add(move);
        }
        return moves;
    }

    /// <summary>Every action reachable from the starting actions, depth first, each once.</summary>
    public static List<VisualAction> Walk(LevelManagerAction level)
    {
        var seen = new HashSet<VisualAction>(ReferenceEqualityComparer.Instance);
        var order = new List<VisualAction>();
        void Visit(VisualAction? a)
        {
            if (!a.IsAlive() || !seen.Add(a)) return;
            order.Add(a);
            foreach (var next in Linked(a)) Visit(next);
        }
        foreach (var a in level.startingAction) Visit(a);
        return order;
    }

    /// <summary>The actions an action's fields refer to (children, waited-on, launched), in field order.</summary>
    private static IEnumerable<VisualAction> Linked(VisualAction action)
    {
        foreach (var field in ActionFields(action.GetType()))
        {
            switch (field.GetValue(action))
            {
                case VisualAction one: yield return one; break;
                case IEnumerable many:
                    foreach (var item in many)
                        if (item is VisualAction a) yield return a;
                    break;
            }
        }
    }

    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    private static FieldInfo[] ActionFields(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var fields = new List<FieldInfo>();
            // base fields first, so a container's children come in the order it runs them
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
                fields.InsertRange(0, t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => HoldsActions(f.FieldType)));
            return FieldCache[type] = fields.ToArray();
        }
    }

    private static bool HoldsActions(Type t)
    {
        if (typeof(VisualAction).IsAssignableFrom(t)) return true;
        if (t.IsArray) return typeof(VisualAction).IsAssignableFrom(t.GetElementType());
        return t.IsGenericType && t.GetGenericArguments() is [var e] && typeof(VisualAction).IsAssignableFrom(e)
               && typeof(IEnumerable).IsAssignableFrom(t);
    }

    /// <summary>The areas an action asks the player to reach; drops and taps elsewhere keep clear of them.</summary>
    private static IEnumerable<BaseArea?> Targets(VisualAction a) => a switch
    {
        TapArea t => [t.target],
        DragIn d => [d.targetArea],
        _ => [],
    };

    /// <summary>A world point on the drag's object where a finger going down picks it up, or null when nothing can pick it now.</summary>
    private static Vector3? Held(BaseDrag drag)
    {
        var selectable = drag.selectable;
        if (!selectable.IsAlive() || !selectable.IsActiveAndEnabled || !drag.TargetTransform.IsAlive()) return null;
        var selector = EngineObject.FindObjectOfType<SelectByFinger>();
        var cam = Camera.Main;
        if (selector is null || cam is null) return null;
        var candidates = selectable.GameObject.GetComponentsInChildren<Collider2D>()
            .Where(c => c.IsActiveAndEnabled)
            .Select(c => c.Bounds.Center)
            .Append(selectable.Transform.Position);
        foreach (var p in candidates)
        {
            var s = cam.WorldToScreenPoint(p);
            if (ReferenceEquals(selector.FindAt(new Vector2(s.X, s.Y)), selectable)) return p with { Z = 0 };
        }
        return null;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static Vector2 Screen(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private static bool InSafeArea(Vector3 p) => MathF.Abs(p.X) <= SafeX && p.Y is >= SafeBottom and <= SafeTop;

    /// <summary>Points around a centre, nearest rings first.</summary>
    private static IEnumerable<Vector3> Around(Vector3 centre, float from, float to, Vector3 away)
    {
        float start = away.LengthSquared() > 1e-6f ? MathF.Atan2(away.Y, away.X) : 0f;
        for (float r = from; r <= to + 1e-3f; r += 0.5f)
            for (int i = 0; i < 16; i++)
            {
                float a = start + (i % 2 == 0 ? 1 : -1) * ((i + 1) / 2) * MathF.PI / 8f;
                yield return centre + new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * r;
            }
    }

    // ---- moves ----

    private abstract class Move(VisualAction action)
    {
        public VisualAction Action { get; } = action;

        public abstract void Perform(LevelPlay run);

        /// <summary>Whether the move took (a tap ended its wait; a drag reported success).</summary>
        public abstract bool Done(LevelPlay run);

        /// <summary>The same kind of move, made wrongly.</summary>
        public abstract void Miss(LevelPlay run);

        public override string ToString() => $"{Action.GetType().Name} '{Action.Name}'";
    }

    private sealed class Tap(TapArea action, BaseArea target, List<BaseArea?> targets) : Move(action)
    {
        public override void Perform(LevelPlay run)
        {
            var point = run.Run(() => Hit(run, target));
            LevelPlay.Require(point is not null, $"level {run.Number}: no point on screen taps {this}");
            run.Tap(point!.Value);
            // the wait notices the tap at its next check
            run.Frames(1);
        }

        public override bool Done(LevelPlay run) => run.Run(() => !action.IsExecuting);

        public override void Miss(LevelPlay run)
        {
            var point = run.Run(() => Around(target.Center, 1.5f, 6f, -target.Center)
                .FirstOrDefault(p => InSafeArea(p) && !targets.Any(t => t.IsAlive() && t.ContainsScreenPosition(Screen(p), Camera.Main))));
            run.Tap(point);
        }

        /// <summary>The area's centre if a tap there counts, else the nearest point that does.</summary>
        private static Vector3? Hit(LevelPlay run, BaseArea area)
        {
            var c = area.Center with { Z = 0 };
            if (Counts(c)) return c;
            for (float r = 0.25f; r <= 3f; r += 0.25f)
                for (int i = 0; i < 16; i++)
                {
                    var p = c + new Vector3(MathF.Cos(i * MathF.PI / 8f), MathF.Sin(i * MathF.PI / 8f), 0) * r;
                    if (Counts(p)) return p;
                }
            return null;
            bool Counts(Vector3 p) => area.ContainsScreenPosition(Screen(p), Camera.Main);
        }
    }

    private sealed class TapAnywhere(TapScreen action) : Move(action)
    {
        public override void Perform(LevelPlay run) => run.Tap(Neutral);

        public override bool Done(LevelPlay run) => run.Run(() => !action.IsExecuting);

        // any tap counts: there is nothing to get wrong
        public override void Miss(LevelPlay run) { }
    }

    private abstract class DragMove(BaseDrag drag, Vector3 press) : Move(drag)
    {
        protected BaseDrag Drag { get; } = drag;

        protected Vector3 Press { get; } = press;

        /// <summary>Where the object's pivot is taken.</summary>
        protected abstract Vector3 Destination(LevelPlay run);

        public override void Perform(LevelPlay run) => DragTo(run, Destination(run));

        /// <summary>Takes the object part of the way and keeps holding it.</summary>
        public void Hold(LevelPlay run, float share) => DragTo(run, Destination(run), share, release: false);

        /// <summary>
        /// Presses on the object, slides the finger so that the object's pivot comes to
        /// <paramref name="pivotAt"/> (or that share of the way there), and lets go.
        /// </summary>
        protected void DragTo(LevelPlay run, Vector3 pivotAt, float share = 1f, bool release = true)
        {
            var pivot = run.Run(() => Drag.TargetTransform!.Position with { Z = 0 });
            var end = Press + (pivotAt - pivot) * share;
            run.FingerDown(Press);
            for (int i = 1; i <= DragFrames; i++)
            {
                float t = i / (float)DragFrames;
                // eases in at the end, as a hand settles over the target
                float eased = 1f - (1f - t) * (1f - t);
                run.FingerMove(Vector3.Lerp(Press, end, eased));
            }
            run.FingerMove(end);
            if (release) run.FingerUp();
        }

        public override bool Done(LevelPlay run) => run.Run(() => Drag.dragSucceedCheck);
    }

    private sealed class DragInto(DragIn drag, Vector3 press, BaseArea area, List<BaseArea?> targets) : DragMove(drag, press)
    {
        protected override Vector3 Destination(LevelPlay run) => run.Run(() => area.Center with { Z = 0 });

        public override void Miss(LevelPlay run)
        {
            var (from, centre) = run.Run(() => (Drag.TargetTransform!.Position with { Z = 0 }, area.Center));
            var spot = run.Run(() => Around(from, 2f, 6f, from - centre)
                .FirstOrDefault(p => InSafeArea(p) && !targets.Any(t => t.IsAlive() && t.ContainsWorldSpace(Flat(p)))));
            DragTo(run, spot);
        }
    }

    private sealed class DragAway(DragOut drag, Vector3 press, BaseArea area, List<BaseArea?> targets) : DragMove(drag, press)
    {
        protected override Vector3 Destination(LevelPlay run)
        {
            var spot = run.Run(() =>
            {
                var from = Drag.TargetTransform!.Position with { Z = 0 };
                // the nearest place clear of the area by half a unit, where it covers nothing the player must reach
                return Around(from, 1f, 10f, from - area.Center with { Z = 0 }).FirstOrDefault(p =>
                    InSafeArea(p) && Clear(p) && Clear(p + Vector3.Normalize(p - from) * 0.5f)
                    && !targets.Any(t => t.IsAlive() && t.ContainsWorldSpace(Flat(p))));
            });
            LevelPlay.Require(spot != default, $"level {run.Number}: nowhere to drag {this} to");
            return spot;
        }

        private bool Clear(Vector3 p) => !area.ContainsWorldSpace(Flat(p));

        /// <summary>Lifts the object a little and puts it back where it was, still inside.</summary>
        public override void Miss(LevelPlay run) => DragTo(run, run.Run(() => Drag.TargetTransform!.Position with { Z = 0 }) + new Vector3(0.2f, 0.2f, 0));
    }
}
