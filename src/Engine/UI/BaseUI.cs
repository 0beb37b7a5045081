namespace Engine.UI;

/// <summary>
/// Base of a screen: a behaviour on the screen's root that shows and hides it through the
/// <see cref="UIPanel"/> on the same object (added when missing). Show and Hide return at once;
/// the animation plays over the next frames, and the hooks mark its start and end.
/// </summary>
public class BaseUI : Behaviour
{
    [NonSerialized] private UIPanel? _panel;

    /// <summary>The panel element that animates this screen.</summary>
    public UIPanel Panel
    {
        get
        {
            if (_panel.IsAlive()) return _panel;
            _panel = GetComponent<UIPanel>() ?? GameObject.AddComponent<UIPanel>();
            _panel.ShowStarted += OnShowStart;
            _panel.ShowCompleted += OnShowComplete;
            _panel.HideStarted += OnHideStart;
            _panel.HideCompleted += OnHideComplete;
            return _panel;
        }
    }

    protected override void Awake() => _ = Panel;

    /// <summary>Makes the screen visible and usable with its entry animation; an open screen stays open.</summary>
    public void Show() => Panel.Show();

    /// <summary>Plays the exit animation, then the screen is invisible and takes no touches.</summary>
    public void Hide() => Panel.Hide();

    /// <summary>Whether the screen is shown (or showing).</summary>
    public bool IsVisible() => Panel.IsVisible;

    /// <summary>The entry animation starts.</summary>
    protected virtual void OnShowStart() { }

    /// <summary>The entry animation has finished.</summary>
    protected virtual void OnShowComplete() { }

    /// <summary>The exit animation starts.</summary>
    protected virtual void OnHideStart() { }

    /// <summary>The exit animation has finished.</summary>
    protected virtual void OnHideComplete() { }
}
