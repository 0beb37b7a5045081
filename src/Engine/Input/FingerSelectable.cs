namespace Engine.Input;

/// <summary>
/// An object the player can pick up with a finger. A <see cref="SelectByFinger"/> in the scene selects
/// it when a finger goes down on one of its 2D colliders; it stays selected until something deselects
/// it (or it is disabled).
/// </summary>
public class FingerSelectable : Behaviour
{
    /// <summary>Authored callbacks run when the object is selected.</summary>
    public GameEvent onSelected = new();

    /// <summary>Authored callbacks run when the object is deselected.</summary>
    public GameEvent onDeselected = new();

    private Finger? _finger;
    private int _fingerGeneration;

    /// <summary>Raised when the object is selected, with the selector that did it (null when selected by code).</summary>
    public event Action<SelectByFinger?>? Selected;

    /// <summary>Raised when the object is deselected, with the selector that had selected it.</summary>
    public event Action<SelectByFinger?>? Deselected;

    public bool IsSelected { get; private set; }

    /// <summary>The selector that selected the object, if any.</summary>
    public SelectByFinger? SelectedBy { get; private set; }

    /// <summary>The finger that selected the object while it is still on the screen (on the frame it is lifted too).</summary>
    public Finger? SelectingFinger
    {
        get
        {
            var f = _finger;
            if (f is null || f.Generation != _fingerGeneration || !(f.Set || f.Up)) return null;
            return f;
        }
    }

    /// <summary>Selects the object; nothing happens when it is already selected.</summary>
    public void Select(Finger? finger = null, SelectByFinger? by = null)
    {
        if (IsSelected || !IsActiveAndEnabled) return;
        IsSelected = true;
        SelectedBy = by;
        _finger = finger;
        _fingerGeneration = finger?.Generation ?? 0;
        by?.Remember(this);
        Raise(Selected, onSelected, by);
    }

    /// <summary>Deselects the object, raising <see cref="Deselected"/>; nothing happens when it is not selected.</summary>
    public void Deselect()
    {
        if (!IsSelected) return;
        var by = SelectedBy;
        IsSelected = false;
        SelectedBy = null;
        _finger = null;
        by?.Forget(this);
        Raise(Deselected, onDeselected, by);
    }

    protected override void OnDisable() => Deselect();

    private void Raise(Action<SelectByFinger?>? handlers, GameEvent authored, SelectByFinger? by)
    {
        if (handlers is not null)
        {
            foreach (var handler in Delegate.EnumerateInvocationList(handlers))
            {
                try { handler(by); }
                catch (Exception e) { Report(e, handler.Target); }
            }
        }
        try { authored.Invoke(); }
        catch (Exception e) { Report(e, this); }
    }

    private void Report(Exception e, object? context) => (GameObject.World ?? World.CurrentOrNull)?.Log.Exception(e, context);
}
