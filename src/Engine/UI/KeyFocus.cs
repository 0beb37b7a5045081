using System.Numerics;
using Engine.Input;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Keyboard (and gamepad) focus: Tab and Shift+Tab go through the things that can be pressed now,
/// in reading order; the arrows go to the nearest one that way; Press presses the focused one. The
/// focus starts where the providers prefer (a screen's main button), and moves there again when
/// what it was on goes away. A ring is drawn around it once a key has been used, until a finger
/// touches the screen. Targets are gathered only when a key comes, so nothing runs per frame.
/// </summary>
public sealed class KeyFocus : WorldModule
{
    /// <summary>Drawn over the interface.</summary>
    public const int DrawOrder = UIModule.DrawOrder + 100;

    private readonly List<IFocusProvider> _providers = new();
    private readonly List<FocusTarget> _targets = new();
    private FocusTarget? _focused;
    private bool _ringShown;

    /// <summary>Ring colours: a bright inner line inside a dark outer one, visible on light and dark screens.</summary>
    public static readonly Color RingColor = new(1f, 0.82f, 0.1f, 1f);
    public static readonly Color RingShadow = new(0.1f, 0.08f, 0.2f, 0.85f);

    public void AddProvider(IFocusProvider provider)
    {
        if (!_providers.Contains(provider)) _providers.Add(provider);
    }

    public void RemoveProvider(IFocusProvider provider) => _providers.Remove(provider);

    /// <summary>What the focus is on, if it is still there.</summary>
    public FocusTarget? Focused => _focused is { Available: true } f ? f : null;

    /// <summary>Whether the ring shows.</summary>
    public bool RingShown => _ringShown && Focused is not null;

    /// <summary>Every target available now, in Tab order (the providers' first, then the interface's).</summary>
    public IReadOnlyList<FocusTarget> Targets
    {
        get
        {
            Gather();
            return _targets;
        }
    }

    protected override void OnAttach(World world)
    {
        world.Module<KeyInput>().KeyPressed += OnKey;
        world.Module<FingerInput>().OnFingerDown += _ => _ringShown = false;
        world.AddSystem(FramePhase.Draw, DrawOrder, Draw);
    }

    /// <summary>Moves the focus to a target (one of <see cref="Targets"/>) and shows the ring.</summary>
    public void FocusOn(FocusTarget target)
    {
        _focused = target;
        _ringShown = true;
    }

    private void OnKey(GameKey key)
    {
        if (key == GameKey.Back) return;
        foreach (var p in _providers)
            if (p.TakeKey(key, this)) { _ringShown = true; return; }
        Gather();
        if (_targets.Count == 0) { _focused = null; return; }
        var current = Refind();
        bool wasShown = _ringShown;
        _ringShown = true;
        if (current is null)
        {
            // a new screen: the focus comes to its main button first; Press presses it at once
            _focused = Preferred();
            if (key == GameKey.Press) _focused.Press();
            return;
        }
        switch (key)
        {
            case GameKey.Press:
                _focused = current;
                current.Press();
                break;
            case GameKey.Next:
            case GameKey.Previous:
                // the first Tab shows where the focus is; the ones after move it
                if (!wasShown) { _focused = current; break; }
                int i = _targets.IndexOf(current);
                int n = _targets.Count;
                _focused = _targets[((key == GameKey.Next ? i + 1 : i - 1) % n + n) % n];
                break;
            default:
                _focused = wasShown ? Toward(current, key) ?? current : current;
                break;
        }
    }

    private void Gather()
    {
        _targets.Clear();
        foreach (var p in _providers)
        {
            try { p.Collect(_targets); }
            catch (Exception e) { World.Log.Exception(e, p); }
        }
        int fromProviders = _targets.Count;
        var ui = World.Module<UIModule>();
        var controls = new List<FocusTarget>();
        foreach (var canvas in ui.Canvases)
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot) continue;
            foreach (var control in canvas.GetComponentsInChildren<Selectable>())
            {
                var target = new ControlTarget(control, ui);
                if (target.Available) controls.Add(target);
            }
        }
        // reading order: rows from the top, then left to right
        controls.Sort((a, b) =>
        {
            var pa = a.ScreenCenter;
            var pb = b.ScreenCenter;
            if (MathF.Abs(pa.Y - pb.Y) > 12f) return pa.Y.CompareTo(pb.Y);
            return pa.X.CompareTo(pb.X);
        });
        _targets.AddRange(controls);
        for (int i = fromProviders - 1; i >= 0; i--)
            if (!_targets[i].Available) _targets.RemoveAt(i);
    }

    // the gathered target standing for what the focus was on
    private FocusTarget? Refind()
    {
        if (_focused is null) return null;
        foreach (var t in _targets)
            if (Equals(t.Key, _focused.Key)) return t;
        return null;
    }

    private FocusTarget Preferred()
    {
        foreach (var p in _providers)
        {
            FocusTarget? chosen = null;
            try { chosen = p.Preferred(_targets); }
            catch (Exception e) { World.Log.Exception(e, p); }
            if (chosen is not null) return chosen;
        }
        return _targets[0];
    }

    // the nearest target whose centre lies that way, favouring those straight ahead
    private FocusTarget? Toward(FocusTarget from, GameKey key)
    {
        var dir = key switch
        {
            GameKey.Up => new Vector2(0, -1),
            GameKey.Down => new Vector2(0, 1),
            GameKey.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        var at = from.ScreenCenter;
        FocusTarget? best = null;
        float bestScore = float.MaxValue;
        foreach (var t in _targets)
        {
            if (Equals(t.Key, from.Key)) continue;
            var d = t.ScreenCenter - at;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = t; }
        }
        return best;
    }

    private void Draw()
    {
        if (!_ringShown || _focused is not { Available: true }) return;
        var list = World.DrawList;
        var r = _focused.ScreenRect;
        if (r.Z <= 0 && r.W <= 0) return;
        var clip = list.CurrentClip;
        list.CurrentClip = default;
        float gap = 5f, line = 3f, shade = 2f;
        Outline(list, r, gap + line + shade, line + shade * 2, RingShadow);
        Outline(list, r, gap + line, line, RingColor);
        list.CurrentClip = clip;
    }

    // a rectangular outline 'width' thick whose outer edge lies 'outset' outside the rectangle
    private static void Outline(DrawList list, Vector4 r, float outset, float width, Color color)
    {
        float x = r.X - outset, y = r.Y - outset, w = r.Z + outset * 2, h = r.W + outset * 2;
        const long top = long.MaxValue - 16;
        list.Rect(DrawSpace.Screen, null, default, new Vector4(x, y, w, width), color, top);
        list.Rect(DrawSpace.Screen, null, default, new Vector4(x, y + h - width, w, width), color, top);
        list.Rect(DrawSpace.Screen, null, default, new Vector4(x, y + width, width, h - width * 2), color, top);
        list.Rect(DrawSpace.Screen, null, default, new Vector4(x + w - width, y + width, width, h - width * 2), color, top);
    }
}
