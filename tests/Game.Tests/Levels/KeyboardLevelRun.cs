using System.Numerics;
using Brevanto;
using Engine;
using Engine.Input;
using Engine.UI;

namespace Game.Tests.Levels;

/// <summary>
/// A level played by keys alone: the pointer bots' touches become Tab, Space and the drag keys.
/// A tap on a thing tabs the focus to it and presses Space; a tap anywhere else presses Space where
/// the focus is (a timing level takes it anywhere); a drag tabs to the thing, picks it up, tabs to
/// where it goes and drops it. No pointer is ever put on the screen.
/// </summary>
internal sealed class KeyboardLevelRun : LevelPlay, IDisposable
{
    private readonly LevelRun _run;
    private Vector2 _aim;
    private Vector2 _pickedAt;

    public KeyboardLevelRun(int level) : base(level)
    {
        _run = new LevelRun(level);
        Level = _run.Level;
    }

    public LevelRun Inner => _run;
    public override World World => _run.World;
    public override T Run<T>(Func<T> f) => _run.Run(f);
    public override void Frames(int count) => _run.Frames(count);

    private KeyFocus Focus => Run(() => World.Module<KeyFocus>());
    private KeyFinger Finger => Run(() => World.Module<KeyFinger>());

    public void Key(GameKey key)
    {
        Run(() => World.Module<KeyInput>().Press(key));
        Frames(1);
    }

    public override void Tap(Vector3 world, int id = 0)
    {
        var target = TargetAt(ToScreen(world), dropPlace: false);
        if (target is not null) TabTo(target);
        Key(GameKey.Press);
        if (Run(() => Finger.Held)) Key(GameKey.Press); // a tap on something that picks up puts it straight back
        Frames(1);
    }

    public override void FingerDown(Vector3 world, int id = 0)
    {
        _aim = ToScreen(world);
        var target = TargetAt(_aim, dropPlace: false, pickUp: true);
        if (target is not null) TabTo(target);
        Key(GameKey.Press);
        _pickedAt = Run(() => Finger.Target);
    }

    public override void FingerMove(Vector3 world, int id = 0)
    {
        _aim = ToScreen(world);
        Frames(1);
    }

    // a held thing follows by arrow steps, one at a time
    public override void MoveFinger(Vector2 screen, int id = 0)
    {
        _aim = screen;
        if (!Run(() => Finger.Held)) return;
        float step = Run(() => LevelFocus.NudgeStep(World));
        var off = screen - Run(() => Finger.Target);
        if (MathF.Abs(off.X) <= step / 2 && MathF.Abs(off.Y) <= step / 2) return;
        var key = MathF.Abs(off.X) >= MathF.Abs(off.Y) ? (off.X > 0 ? GameKey.Right : GameKey.Left) : (off.Y > 0 ? GameKey.Down : GameKey.Up);
        Run(() => World.Module<KeyInput>().Press(key));
    }

    public override void FingerUp(int id = 0)
    {
        if (!Run(() => Finger.Held))
        {
            Frames(1);
            return;
        }
        var place = TargetAt(_aim, dropPlace: true, within: 0f);
        if (place is not null)
        {
            for (int i = 0; i < 40 && !IsFocused(place); i++) Key(GameKey.Next);
            Require(IsFocused(place), $"level {Number}: Tab never reached the drop place");
        }
        else
        {
            // no thing there: the arrows carry it a step at a time, as far as the aim along the way it
            // travels (a step past it rather than short of it) and within half a step across
            float step = Run(() => LevelFocus.NudgeStep(World));
            var way = _aim - _pickedAt;
            bool alongX = MathF.Abs(way.X) >= MathF.Abs(way.Y);
            for (int i = 0; i < 80; i++)
            {
                var at = Run(() => Finger.Target);
                var off = _aim - at;
                float ahead = alongX ? off.X * MathF.Sign(way.X) : off.Y * MathF.Sign(way.Y);
                float across = alongX ? off.Y : off.X;
                if (MathF.Abs(across) > step / 2)
                    Key(alongX ? (across > 0 ? GameKey.Down : GameKey.Up) : (across > 0 ? GameKey.Right : GameKey.Left));
                else if (ahead > 0)
                    Key(alongX ? (way.X > 0 ? GameKey.Right : GameKey.Left) : (way.Y > 0 ? GameKey.Down : GameKey.Up));
                else break;
            }
        }
        while (Run(() => Finger.Gliding)) Frames(1);
        Key(GameKey.Press);
        Frames(1);
    }

    private bool IsFocused(FocusTarget target) => Run(() => Focus.Focused is { } f && Equals(f.Key, target.Key));

    private void TabTo(FocusTarget target)
    {
        for (int i = 0; i < 60 && !IsFocused(target); i++) Key(GameKey.Next);
        Require(IsFocused(target), $"level {Number}: Tab never reached {target.Key}");
    }

    // the level's target under the point (the smallest that holds it), else the nearest within reach
    private FocusTarget? TargetAt(Vector2 screen, bool dropPlace, float within = 60f, bool pickUp = false) => Run(() =>
    {
        // a press that starts a drag goes to something that can be picked up, where one is there
        if (pickUp)
        {
            FocusTarget? grip = null;
            float gripArea = float.MaxValue;
            foreach (var t in Focus.Targets)
            {
                if (t.Key is not GameObject go || (go.GetComponent<DragTranslate>() is null && go.GetComponent<FingerSelectable>() is null)) continue;
                var r = t.ScreenRect;
                float area = r.Z * r.W;
                if (Holds(r, screen) && area < gripArea) { grip = t; gripArea = area; }
            }
            if (grip is not null) return grip;
        }
        FocusTarget? best = null;
        float bestArea = float.MaxValue, bestDistance = float.MaxValue;
        object? held = Finger.Held ? Focus.Focused?.Key : null;
        foreach (var t in Focus.Targets)
        {
            if (t is ControlTarget || (dropPlace && Equals(t.Key, held))) continue;
            var r = t.ScreenRect;
            float area = r.Z * r.W;
            if (Holds(r, screen) && area < bestArea) { best = t; bestArea = area; bestDistance = 0; }
            else if (bestArea == float.MaxValue)
            {
                float d = Vector2.Distance(screen, t.ScreenCenter);
                if (d < bestDistance && d < within) { best = t; bestDistance = d; }
            }
        }
        return best;
    });

    // a screen rect is x, y, width, height
    private static bool Holds(Vector4 r, Vector2 p) => p.X >= r.X && p.X <= r.X + r.Z && p.Y >= r.Y && p.Y <= r.Y + r.W;

    public void Dispose() => _run.Dispose();
}
