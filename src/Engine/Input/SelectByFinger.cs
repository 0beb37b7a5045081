using System.Numerics;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Input;

/// <summary>
/// Selects the <see cref="FingerSelectable"/> under a finger when it goes down: the first enabled 2D
/// collider at the finger's world point (nearest the camera first) whose object, or one above it,
/// carries an enabled selectable.
/// </summary>
public sealed class SelectByFinger : Behaviour
{
    [SerializeField] private LayerMask layerMask = Physics2D.DefaultRaycastLayers;
    [SerializeField] private Camera? camera;
    [SerializeField] private bool ignoreStartedOverGui = true;
    [SerializeField] private bool deselectWithNothing;
    [SerializeField] private bool deselectOnUp;
    [SerializeField] private int maxSelected;

    private readonly List<FingerSelectable> _selected = new();
    private readonly List<Collider2D> _hits = new();

    /// <summary>Layers whose colliders can be picked.</summary>
    public LayerMask LayerMask { get => layerMask; set => layerMask = value; }

    /// <summary>Camera that turns finger positions into world points; the main camera when unset.</summary>
    public Camera? Camera { get => camera; set => camera = value; }

    /// <summary>Fingers that went down over the interface select nothing.</summary>
    public bool IgnoreStartedOverGui { get => ignoreStartedOverGui; set => ignoreStartedOverGui = value; }

    /// <summary>A finger that goes down on nothing deselects what this selector selected.</summary>
    public bool DeselectWithNothing { get => deselectWithNothing; set => deselectWithNothing = value; }

    /// <summary>Lifting the selecting finger deselects its object (otherwise whoever listens deselects it).</summary>
    public bool DeselectOnUp { get => deselectOnUp; set => deselectOnUp = value; }

    /// <summary>Most objects selected at once (0 = no limit); selecting one more deselects the oldest.</summary>
    public int MaxSelected { get => maxSelected; set => maxSelected = Math.Max(0, value); }

    /// <summary>What this selector has selected, oldest first.</summary>
    public IReadOnlyList<FingerSelectable> SelectedObjects => _selected;

    protected override void OnEnable()
    {
        Fingers.OnFingerDown += HandleFingerDown;
        Fingers.OnFingerUp += HandleFingerUp;
    }

    protected override void OnDisable()
    {
        Fingers.OnFingerDown -= HandleFingerDown;
        Fingers.OnFingerUp -= HandleFingerUp;
    }

    /// <summary>The selectable under a screen point, or null.</summary>
    public FingerSelectable? FindAt(Vector2 screenPosition)
    {
        var cam = CameraLookup.Find(camera);
        if (cam is null) return null;
        var w = cam.ScreenToWorldPoint(new Vector3(screenPosition, 0));
        _hits.Clear();
        Physics2D.Module.OverlapPointAll(new Vector2(w.X, w.Y), _hits, layerMask.Value);
        _hits.Sort(PhysicsWorld2D.CompareForPicking);
        FingerSelectable? found = null;
        foreach (var c in _hits)
        {
            var s = c.GetComponentInParent<FingerSelectable>();
            if (s is not null && s.IsActiveAndEnabled) { found = s; break; }
        }
        _hits.Clear();
        return found;
    }

    public void DeselectAll()
    {
        for (int i = _selected.Count - 1; i >= 0; i--)
            if (i < _selected.Count) _selected[i].Deselect();
    }

    private void HandleFingerDown(Finger finger)
    {
        if (ignoreStartedOverGui && finger.StartedOverGui) return;
        var target = FindAt(finger.ScreenPosition);
        if (target is null)
        {
            if (deselectWithNothing) DeselectAll();
            return;
        }
        if (target.IsSelected) return;
        if (maxSelected > 0)
            while (_selected.Count >= maxSelected && _selected.Count > 0) _selected[0].Deselect();
        target.Select(finger, this);
    }

    private void HandleFingerUp(Finger finger)
    {
        if (!deselectOnUp) return;
        for (int i = _selected.Count - 1; i >= 0; i--)
            if (i < _selected.Count && _selected[i].SelectingFinger == finger) _selected[i].Deselect();
    }

    internal void Remember(FingerSelectable s)
    {
        if (!_selected.Contains(s)) _selected.Add(s);
    }

    internal void Forget(FingerSelectable s) => _selected.Remove(s);
}
