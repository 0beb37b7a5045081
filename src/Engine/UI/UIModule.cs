using System.Numerics;

namespace Engine.UI;

/// <summary>One thing a window point hit: the graphic (or scroll view) and its object.</summary>
public readonly record struct UIHit(GameObject GameObject, Component Target);

/// <summary>
/// The world's interface: keeps the canvases, draws them in the draw phase after the world's own
/// content (lower sorting order first, each in hierarchy order), and answers which element lies
/// under a window point.
/// </summary>
public sealed class UIModule : WorldModule
{
    /// <summary>Order within the draw phase; world renderers draw before it.</summary>
    public const int DrawOrder = 1000;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private bool _sortDirty;
    private int _registrations;

    // hit test scratch
    private UIHit? _hit;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    protected override void OnAttach(World world)
    {
        world.AddSystem(FramePhase.Draw, DrawOrder, Draw);
        // touches reach the interface as soon as there is one
        world.Module<UIInput>();
    }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.RegistrationIndex = _registrations++;
        _canvases.Add(canvas);
        _sortDirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        if (_canvases.Remove(canvas)) _sortDirty = true;
    }

    /// <summary>Root canvases, bottom first.</summary>
    private List<Canvas> Sorted()
    {
        // sorting orders may change at any time; an insertion sort over a handful is cheap
        if (_sortDirty || _sorted.Count != _canvases.Count)
        {
            _sorted.Clear();
            _sorted.AddRange(_canvases);
            _sortDirty = false;
        }
        for (int i = 1; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _sorted[j])) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = c;
        }
        return _sorted;
    }

    private static bool Before(Canvas a, Canvas b)
        => a.SortingOrder != b.SortingOrder ? a.SortingOrder < b.SortingOrder : a.RegistrationIndex < b.RegistrationIndex;

    // ---- drawing ----

    private void Draw()
    {
        var list = World.DrawList;
        if (!list.Enabled) return;
        float dt = World.Time.UnscaledDeltaTime;
        foreach (var canvas in Sorted())
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot) continue;
            list.CurrentClip = default;
            DrawNode(canvas.GameObject, canvas.RootFrame(), 1f, true, Color.White, default, dt);
        }
        list.CurrentClip = default;
        list.CurrentOverlay = false;
    }

    // groupsAllow carries down what the canvas groups above allow, so a control need not walk up to ask
    private void DrawNode(GameObject go, UIFrame frame, float alpha, bool groupsAllow, Color tint, Vector4 clip, float dt)
    {
        var comps = go.Components;
        LayoutGroup? layout = null;
        bool mask = false;
        var list = World.DrawList;
        bool overlayAbove = list.CurrentOverlay;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is SystemOverlay { Enabled: true }) list.CurrentOverlay = true;
            if (comps[i] is not CanvasGroup { Enabled: true } g) continue;
            alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            groupsAllow = g.IgnoreParentGroups ? g.Interactable : groupsAllow && g.Interactable;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Selectable { Enabled: true } s:
                    frame = s.AnimatePress(frame, dt);
                    if (!(s.Interactable && groupsAllow && s.IsActiveAndEnabled)) tint *= s.DisabledTint;
                    break;
                case LayoutGroup { Enabled: true } l:
                    layout = l;
                    break;
                case RectMask { Enabled: true }:
                    mask = true;
                    break;
            }
        }

        // inside a mask, an element wholly outside it draws nothing (its children are still visited)
        if (alpha > 0.001f && !UILayout.ClipIsEmpty(clip) && (clip.Z <= 0 || UILayout.Overlaps(clip, frame.ScreenBounds())))
        {
            var ctx = new UIDrawContext(World.DrawList, frame, alpha, tint, dt);
            World.DrawList.CurrentClip = clip;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic { Enabled: true } g || g.IsDestroyed) continue;
                try { g.OnPopulate(ctx); }
                catch (Exception e) { World.Log.Exception(e, g); }
            }
        }

        if (mask) clip = UILayout.IntersectClip(clip, frame.ScreenBounds());
        layout?.Arrange(frame);

        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            DrawNode(child, UILayout.ChildFrame(frame, child), alpha, groupsAllow, tint, clip, dt);
        }
        list.CurrentOverlay = overlayAbove;
    }

    // ---- hit testing ----

    /// <summary>The topmost raycast target under a window point, or null.</summary>
    public UIHit? Raycast(Vector2 screen)
    {
        var sorted = Sorted();
        for (int i = sorted.Count - 1; i >= 0; i--)
        {
            var canvas = sorted[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot) continue;
            _hit = null;
            HitNode(canvas.GameObject, canvas.RootFrame(), default, screen);
            if (_hit is { } h) { _hit = null; return h; }
        }
        return null;
    }

    /// <summary>Whether a window point is over a raycast target of the interface.</summary>
    public bool IsOverInterface(Vector2 screen) => Raycast(screen) is not null;

    private void HitNode(GameObject go, UIFrame frame, Vector4 clip, Vector2 screen)
    {
        var comps = go.Components;
        bool mask = false;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup { Enabled: true, BlocksRaycasts: false }:
                    return;
                case RectMask { Enabled: true }:
                    mask = true;
                    break;
                case LayoutGroup { Enabled: true } l:
                    l.Arrange(frame);
                    break;
            }
        }

        if (UILayout.ClipContains(clip, screen) && !UILayout.ClipIsEmpty(clip))
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is Graphic { Enabled: true, RaycastTarget: true } g && !g.IsDestroyed)
                {
                    if (frame.Contains(screen) && g.HitTest(frame, screen)) _hit = new UIHit(go, g);
                }
                else if (c is ScrollRect { Enabled: true } sr && !sr.IsDestroyed && frame.Contains(screen))
                    _hit = new UIHit(go, sr);
            }
        }

        if (mask)
        {
            if (!frame.Contains(screen)) return;
            clip = UILayout.IntersectClip(clip, frame.ScreenBounds());
        }

        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            HitNode(child, UILayout.ChildFrame(frame, child), clip, screen);
        }
    }
}
