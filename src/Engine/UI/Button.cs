namespace Engine.UI;

/// <summary>A push button: a tap on it (finger down and up on the button) raises <see cref="OnClick"/> and <see cref="Clicked"/>.</summary>
public sealed class Button : Selectable
{
    [SerializeField] private GameEvent onClick = new();

    /// <summary>Wired callbacks and run-time listeners, raised on every click.</summary>
    public GameEvent OnClick => onClick;

    public event Action? Clicked;

    /// <summary>Clicks the button as a tap would, if it can be used now; returns whether it was.</summary>
    public bool Press()
    {
        if (!IsInteractable()) return false;
        Activate();
        return true;
    }

    protected internal override void Activate()
    {
        onClick.Invoke();
        try { Clicked?.Invoke(); }
        catch (Exception e) { World.Current.Log.Exception(e, this); }
    }
}
