namespace Engine.UI;

/// <summary>
/// An on/off switch. A tap flips it; every change of <see cref="IsOn"/> raises
/// <see cref="OnValueChanged"/> and <see cref="ValueChanged"/>. <see cref="Graphic"/> shows while on,
/// <see cref="OffGraphic"/> while off.
/// </summary>
public sealed class Toggle : Selectable
{
    [SerializeField] private bool isOn = true;
    [SerializeField] private Graphic? graphic;
    [SerializeField] private Graphic? offGraphic;
    [SerializeField] private GameEvent onValueChanged = new();

    public GameEvent OnValueChanged => onValueChanged;

    /// <summary>Raised with the new state after every change.</summary>
    public event Action<bool>? ValueChanged;

    public Graphic? Graphic { get => graphic; set { graphic = value; ShowState(); } }
    public Graphic? OffGraphic { get => offGraphic; set { offGraphic = value; ShowState(); } }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Changes the state and its graphics without raising the change events.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>Flips the toggle as a tap would, if it can be used now; returns whether it was.</summary>
    public bool Press()
    {
        if (!IsInteractable()) return false;
        Activate();
        return true;
    }

    protected internal override void Activate() => IsOn = !isOn;

    protected override void Awake() => ShowState();

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        ShowState();
        if (!notify) return;
        onValueChanged.Invoke();
        try { ValueChanged?.Invoke(value); }
        catch (Exception e) { World.Current.Log.Exception(e, this); }
    }

    private void ShowState()
    {
        if (graphic.IsAlive()) graphic.Enabled = isOn;
        if (offGraphic.IsAlive()) offGraphic.Enabled = !isOn;
    }
}
