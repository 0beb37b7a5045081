using System.Numerics;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Touches on the interface. It answers the finger layer's over-interface test (a finger on a
/// raycast target is over the interface, so world gestures leave it alone) and turns each finger
/// into presses, clicks and scroll drags: a control acts when the finger that went down on it is
/// lifted on it; a finger that moves past the drag threshold over a scroll view drags the view
/// and presses nothing. Code may also drive it with synthetic pointers.
/// </summary>
public sealed class UIInput : WorldModule
{
    /// <summary>Drag threshold in pixels of a screen whose shorter side is 540 pixels.</summary>
    public const float ReferenceDragThreshold = 10f;

    private sealed class Pointer
    {
        public Finger? Finger;
        public int Id;
        public Vector2 Start;
        public Selectable? Press;
        public ScrollRect? DragTarget;
        public bool Dragging;
        public bool OverInterface;
    }

    private readonly List<Pointer> _pointers = new();
    private readonly List<Pointer> _pool = new();
    private UIModule _ui = null!;

    /// <summary>Distance in window pixels a finger must move before it drags a scroll view.</summary>
    public float DragThreshold
    {
        get
        {
            var s = World.Screen;
            return ReferenceDragThreshold * Math.Min(s.Width, s.Height) / 540f;
        }
    }

    protected override void OnAttach(World world)
    {
        _ui = world.Module<UIModule>();
        var fingers = world.Module<FingerInput>();
        fingers.OverGuiTest = _ui.IsOverInterface;
        fingers.OnFingerDown += OnFingerDown;
        fingers.OnFingerUpdate += OnFingerUpdate;
        fingers.OnFingerUp += OnFingerUp;
    }

    protected internal override void Detach()
    {
        if (!World.TryGetModule<FingerInput>(out var fingers)) return;
        fingers.OnFingerDown -= OnFingerDown;
        fingers.OnFingerUpdate -= OnFingerUpdate;
        fingers.OnFingerUp -= OnFingerUp;
    }

    private void OnFingerDown(Finger f) => Down(Rent(f, f.Index), f.ScreenPosition);

    private void OnFingerUpdate(Finger f)
    {
        if (f.Set && Find(f, 0) is { } p) Move(p, f.ScreenPosition);
    }

    private void OnFingerUp(Finger f)
    {
        if (Find(f, 0) is { } p) Up(p, f.ScreenPosition);
    }

    // ---- synthetic pointers ----

    /// <summary>A pointer goes down at a window point; true when it landed on the interface.</summary>
    public bool PointerDown(int id, Vector2 screen)
    {
        if (Find(null, id) is { } old) Cancel(old);
        var p = Rent(null, id);
        Down(p, screen);
        return p.OverInterface;
    }

    public void PointerMove(int id, Vector2 screen)
    {
        if (Find(null, id) is { } p) Move(p, screen);
    }

    public void PointerUp(int id, Vector2 screen)
    {
        if (Find(null, id) is { } p) Up(p, screen);
    }

    /// <summary>Forgets a pointer without clicking anything.</summary>
    public void PointerCancel(int id)
    {
        if (Find(null, id) is { } p) Cancel(p);
    }

    /// <summary>The control a pointer is pressing now, if any.</summary>
    public Selectable? PressedBy(int id) => Find(null, id)?.Press;

    /// <summary>Raised for every turn of the wheel handed in, before it scrolls anything (recordings listen).</summary>
    public event Action<Vector2, float>? WheelTurned;

    /// <summary>Mouse wheel notches (positive away from the player) over a window point; true when a scroll view took them.</summary>
    public bool Wheel(Vector2 screen, float notches)
    {
        if (notches != 0) WheelTurned?.Invoke(screen, notches);
        if (notches == 0 || _ui.Raycast(screen) is not { } hit) return false;
        var scroll = FindDragTarget(hit.GameObject);
        if (scroll is null) return false;
        scroll.Wheel(notches);
        return true;
    }

    // ---- the pipeline ----

    private void Down(Pointer p, Vector2 screen)
    {
        p.Start = screen;
        var hit = _ui.Raycast(screen);
        p.OverInterface = hit is not null;
        if (hit is not { } h) return;
        var target = FindPressTarget(h.GameObject);
        if (target is not null && target.IsInteractable())
        {
            p.Press = target;
            target.PointerDown();
        }
        p.DragTarget = FindDragTarget(h.GameObject);
        p.DragTarget?.PointerDown();
    }

    private void Move(Pointer p, Vector2 screen)
    {
        if (p.Dragging)
        {
            if (p.DragTarget.IsAlive() && p.DragTarget.IsActiveAndEnabled) p.DragTarget.Drag(screen);
            return;
        }
        if (p.DragTarget.IsAlive() && p.DragTarget.IsActiveAndEnabled && Vector2.Distance(screen, p.Start) >= DragThreshold)
        {
            // the finger is scrolling, not pressing
            ReleasePress(p);
            p.Dragging = true;
            p.DragTarget.BeginDrag(p.Start);
            p.DragTarget.Drag(screen);
            return;
        }
        if (p.Press is { } press)
        {
            if (!press.IsAlive() || !press.IsActiveAndEnabled) { ReleasePress(p); return; }
            press.PointerInside(press.Frame is { } f && f.Contains(screen));
        }
    }

    private void Up(Pointer p, Vector2 screen)
    {
        Move(p, screen);
        if (p.Dragging)
        {
            if (p.DragTarget.IsAlive()) p.DragTarget.EndDrag();
        }
        else if (p.Press is { } press && press.IsAlive())
        {
            // a tap counts only where the control is still what the finger is on
            bool onIt = _ui.Raycast(screen) is { } hit && FindPressTarget(hit.GameObject) == press;
            press.PointerReleased();
            p.Press = null;
            if (onIt && press.IsInteractable())
            {
                try { press.Activate(); }
                catch (Exception e) { World.Log.Exception(e, press); }
            }
        }
        Return(p);
    }

    private void Cancel(Pointer p)
    {
        ReleasePress(p);
        if (p.Dragging && p.DragTarget.IsAlive()) p.DragTarget.EndDrag();
        Return(p);
    }

    private static void ReleasePress(Pointer p)
    {
        if (p.Press is { } press && press.IsAlive()) press.PointerReleased();
        p.Press = null;
    }

    /// <summary>The nearest control on or above the hit object; a disabled one still swallows the touch.</summary>
    internal static Selectable? FindPressTarget(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Selectable>() is { Enabled: true } s) return s;
        return null;
    }

    private static ScrollRect? FindDragTarget(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<ScrollRect>() is { Enabled: true } s) return s;
        return null;
    }

    private Pointer? Find(Finger? finger, int id)
    {
        foreach (var p in _pointers)
            if (finger is not null ? p.Finger == finger : p.Finger is null && p.Id == id) return p;
        return null;
    }

    private Pointer Rent(Finger? finger, int id)
    {
        Pointer p;
        if (_pool.Count > 0) { p = _pool[^1]; _pool.RemoveAt(_pool.Count - 1); }
        else p = new Pointer();
        p.Finger = finger;
        p.Id = id;
        p.Press = null;
        p.DragTarget = null;
        p.Dragging = false;
        p.OverInterface = false;
        _pointers.Add(p);
        return p;
    }

    private void Return(Pointer p)
    {
        _pointers.Remove(p);
        p.Finger = null;
        p.Press = null;
        p.DragTarget = null;
        _pool.Add(p);
    }
}
