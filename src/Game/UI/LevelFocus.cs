using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Brevanto;

/// <summary>
/// The running level's touchable things as keyboard focus targets, found from the scene rather
/// than per level: every shown object under the level with a collider or that can be picked up
/// (a selectable or draggable one). Press taps a thing, or picks up one that can be dragged (in a
/// level steered by a held finger, every thing: the finger stays down on it); while
/// it is held, Tab chooses the thing it goes onto and the arrows carry it a step that way (the
/// finger glides there), and Press drops it.
/// A level with nothing to aim at (a timing level) is one target, the play area: Press taps it.
/// </summary>
public sealed class LevelFocus : IFocusProvider
{
    /// <summary>A thing that covers more of the screen than this share is scenery (a floor, a wall), not a target.</summary>
    public const float MaxScreenShare = 0.45f;

    private readonly World _world;
    private object? _heldKey;
    private Vector2 _heldAt;
    private Vector2 _grip;

    public LevelFocus(World world) => _world = world;

    private static LevelManager? RunningLevel
        => GameManager.Instance?.levelManager is { } level && level.IsAlive() && level.levelState == LevelState.Playing ? level : null;

    public void Collect(List<FocusTarget> into)
    {
        if (RunningLevel is not { } level || Camera.Main is not { } camera) return;
        int start = into.Count;
        var seen = new HashSet<GameObject>();
        foreach (var c in level.GetComponentsInChildren<Collider2D>())
            if (c is not EdgeCollider2D && c.IsActiveAndEnabled) Add(c.GameObject, c.Bounds);
        foreach (var s in level.GetComponentsInChildren<FingerSelectable>())
            if (s.IsActiveAndEnabled) Add(s.GameObject, BoundsOf(s.GameObject));
        foreach (var d in level.GetComponentsInChildren<DragTranslate>())
            if (d.IsActiveAndEnabled) Add(d.GameObject, BoundsOf(d.GameObject));
        // the areas a scripted level takes taps and drops in
        foreach (var area in level.GetComponentsInChildren<VisualFlow.BaseArea>())
        {
            if (!area.IsActiveAndEnabled) continue;
            var b = area.Collider is { } collider ? collider.Bounds : BoundsOf(area.GameObject);
            if (b.Size.X <= 0 || b.Size.Y <= 0) b = new Bounds(area.Center, new Vector3(0.8f, 0.8f, 0));
            Add(area.GameObject, b);
        }
        // the things the level's controller names (what it watches for a tap), when they are drawn
        foreach (var go in NamedBy(level))
            if (go.ActiveInHierarchy && BoundsOf(go) is { Size: { X: > 0, Y: > 0 } } b) Add(go, b);

        var found = into.GetRange(start, into.Count - start);
        into.RemoveRange(start, into.Count - start);
        found.Sort((a, b) =>
        {
            var pa = a.ScreenCenter;
            var pb = b.ScreenCenter;
            if (MathF.Abs(pa.Y - pb.Y) > 24f) return pa.Y.CompareTo(pb.Y);
            return pa.X.CompareTo(pb.X);
        });
        if (found.Count == 0) found.Add(new PlayAreaTarget(level, _world));
        into.AddRange(found);

        void Add(GameObject go, Bounds bounds)
        {
            if (!seen.Add(go)) return;
            var target = new ThingTarget(go, bounds, camera, _world, this);
            if (target.Available) into.Add(target);
        }
    }

    public FocusTarget? Preferred(IReadOnlyList<FocusTarget> targets)
    {
        foreach (var t in targets)
            if (t is ThingTarget or PlayAreaTarget) return t;
        return null;
    }

    public bool TakeKey(GameKey key, KeyFocus focus)
    {
        var finger = _world.Module<KeyFinger>();
        if (!finger.Held) { _heldKey = null; return false; }
        if (key == GameKey.Back)
        {
            finger.Release();
            _heldKey = null;
            return false;
        }
        if (key == GameKey.Press)
        {
            finger.Release();
            _heldKey = null;
            return true;
        }
        if (key is GameKey.Up or GameKey.Down or GameKey.Left or GameKey.Right)
        {
            // the arrows carry the held thing a step that way, for drops that are not onto a thing
            float nudge = NudgeStep(_world);
            var by = key switch
            {
                GameKey.Up => new Vector2(0, -nudge),
                GameKey.Down => new Vector2(0, nudge),
                GameKey.Left => new Vector2(-nudge, 0),
                _ => new Vector2(nudge, 0),
            };
            var s = _world.Screen;
            var to = finger.Target + by;
            // a carried thing stopped at the end of its way while the finger ran on: a step back
            // starts from the thing, so it moves at once
            if (HeldLag(finger) is { } lag)
            {
                if (by.X != 0 && MathF.Sign(by.X) == -MathF.Sign(lag.X)) to.X -= lag.X;
                if (by.Y != 0 && MathF.Sign(by.Y) == -MathF.Sign(lag.Y)) to.Y -= lag.Y;
            }
            finger.GlideTo(new Vector2(Math.Clamp(to.X, 1, s.Width - 2), Math.Clamp(to.Y, 1, s.Height - 2)));
            return true;
        }
        // Tab and the other keys step through the places the held thing can go onto
        var places = new List<FocusTarget>();
        foreach (var t in focus.Targets)
            if (t is ThingTarget thing && !Equals(thing.Key, _heldKey)) places.Add(t);
        if (places.Count == 0) return true;
        // the drop places in reading order; Tab steps through them
        int i = focus.Focused is { } f ? places.FindIndex(p => Equals(p.Key, f.Key)) : -1;
        int step = key is GameKey.Previous or GameKey.Up or GameKey.Left ? -1 : 1;
        int next = i < 0 ? (step > 0 ? 0 : places.Count - 1) : ((i + step) % places.Count + places.Count) % places.Count;
        focus.FocusOn(places[next]);
        finger.GlideTo(((ThingTarget)places[next]).AimPoint);
        return true;
    }

    // how far the held finger is ahead of where the thing it carries would put it, in window pixels;
    // null when the thing does not follow the finger (it has not moved since it was picked up)
    private Vector2? HeldLag(KeyFinger finger)
    {
        if (_heldKey is not GameObject go || !go.IsAlive() || Camera.Main is not { } camera) return null;
        var at = ScreenOf(camera, go);
        if (Vector2.DistanceSquared(at, _heldAt) < 1f) return null;
        var lag = finger.Target - (at + _grip);
        return lag.LengthSquared() < 4f ? null : lag;
    }

    private static Vector2 ScreenOf(Camera camera, GameObject go)
    {
        var p = camera.WorldToScreenPoint(go.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    // a thing picked up: where it was on the screen, and where the finger holds it from there
    private void PickedUp(GameObject go, Vector2 finger)
    {
        _heldKey = go;
        _heldAt = Camera.Main is { } camera ? ScreenOf(camera, go) : finger;
        _grip = finger - _heldAt;
    }

    /// <summary>How far an arrow carries a held thing: a fifteenth of the window's shorter side.</summary>
    public static float NudgeStep(World world) => Math.Min(world.Screen.Width, world.Screen.Height) / 15f;

    private static IEnumerable<GameObject> NamedBy(LevelManager level)
    {
        foreach (var field in level.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public))
        {
            var go = field.GetValue(level) switch
            {
                GameObject g => g,
                Component c when c is not LevelManager => c.GameObject,
                _ => null,
            };
            if (go.IsAlive() && go != level.GameObject) yield return go;
        }
    }

    private static Bounds BoundsOf(GameObject go) => PlayElements.ArtOf(go) ?? new Bounds(go.Transform.Position, Vector3.Zero);

    /// <summary>A thing of the level: Press taps it, or picks it up when it can be dragged.</summary>
    private sealed class ThingTarget(GameObject go, Bounds bounds, Camera camera, World world, LevelFocus owner) : FocusTarget
    {
        public override object Key => go;

        // picked up by a held finger: a thing that drags, or any thing of a level that follows a held finger
        private bool Draggable => go.GetComponent<DragTranslate>() is { Enabled: true } || go.GetComponent<FingerSelectable>() is { Enabled: true }
            || RunningLevel is { FollowsHeldFinger: true };

        public override bool Available
        {
            get
            {
                // a level that has ended shows no ring (its photo is taken without one)
                if (!go.IsAlive() || !go.ActiveInHierarchy || RunningLevel is null) return false;
                var r = ScreenRect;
                var screen = world.Screen;
                if (r.Z * r.W > MaxScreenShare * screen.Width * screen.Height) return false;
                var p = AimPoint;
                return p.X >= 0 && p.Y >= 0 && p.X < screen.Width && p.Y < screen.Height && !Fingers.IsOverGui(p);
            }
        }

        public override Vector4 ScreenRect
        {
            get
            {
                // the thing may have moved since it was gathered: follow its transform
                var shift = go.Transform.Position - _gatheredAt;
                var a = camera.WorldToScreenPoint(bounds.Min + shift);
                var b = camera.WorldToScreenPoint(bounds.Max + shift);
                var min = Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
                var max = Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
                return new Vector4(min.X, min.Y, max.X - min.X, max.Y - min.Y);
            }
        }

        private readonly Vector3 _gatheredAt = go.Transform.Position;

        /// <summary>Where the finger touches: the middle of the thing, clamped into the window.</summary>
        public Vector2 AimPoint
        {
            get
            {
                var c = ScreenCenter;
                var s = world.Screen;
                return new Vector2(Math.Clamp(c.X, 1, s.Width - 2), Math.Clamp(c.Y, 1, s.Height - 2));
            }
        }

        public override void Press()
        {
            var finger = world.Module<KeyFinger>();
            if (Draggable)
            {
                finger.Hold(AimPoint);
                owner.PickedUp(go, AimPoint);
            }
            else finger.Tap(AimPoint);
        }
    }

    /// <summary>The play area as a whole, for a level that takes a tap anywhere.</summary>
    private sealed class PlayAreaTarget(LevelManager level, World world) : FocusTarget
    {
        public override object Key => level;

        public override bool Available => RunningLevel == level && !Fingers.IsOverGui(Point);

        private Vector2 Point => new(world.Screen.Width * 0.5f, world.Screen.Height * 0.6f);

        public override Vector4 ScreenRect
        {
            get
            {
                var s = world.Screen;
                return new Vector4(s.Width * 0.08f, s.Height * 0.25f, s.Width * 0.84f, s.Height * 0.6f);
            }
        }

        public override void Press() => world.Module<KeyFinger>().Tap(Point);
    }
}
