using Engine;

namespace Brevanto;

/// <summary>
/// One button that stands for several: pressing it shows or hides its items. The items fold away
/// again whenever the button's object is switched off (the HUD closing or hiding it).
/// </summary>
public class FoldOut : Behaviour
{
    public List<GameObject> items = new();

    [NonSerialized] private bool _open;

    public bool IsOpen => _open;

    protected override void Awake() => Apply(false);

    public void Toggle()
    {
        ScreenSound.PlayClick();
        Apply(!_open);
    }

    public void Fold() => Apply(false);

    protected override void OnDisable() => Apply(false);

    private void Apply(bool open)
    {
        _open = open;
        foreach (var item in items)
            if (item.IsAlive()) item.SetActive(open);
    }
}
