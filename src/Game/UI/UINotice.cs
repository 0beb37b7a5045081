using Engine;
using Engine.UI;

namespace Brevanto;

/// <summary>
/// A strip at the top of the screen that tells the player, one at a time, the notices the game
/// posts (a save that failed, a save that could not be opened): each shows for a few seconds and
/// fades out. It never takes a tap.
/// </summary>
public sealed class UINotice : Behaviour
{
    public Label? label;
    public CanvasGroup? group;
    public GameObject? strip;
    public float showSeconds = 6f;
    public float fadeSeconds = 0.4f;

    [NonSerialized] private float _left;

    /// <summary>The notice on screen now, or null.</summary>
    public string? Showing { get; private set; }

    protected override void Awake() => Hide();

    protected override void Update()
    {
        if (Showing is null)
        {
            if (!World.Current.Module<PlayerNotices>().TryTake(out var text)) return;
            Show(text);
            return;
        }
        // real time: a paused level or a zero time scale must not keep the strip up for ever
        _left -= Time.UnscaledDeltaTime;
        if (group.IsAlive()) group.Alpha = Math.Clamp(Math.Min(showSeconds - _left, _left) / fadeSeconds, 0f, 1f);
        if (_left <= 0f) Hide();
    }

    private void Show(string text)
    {
        Showing = text;
        _left = showSeconds;
        if (label.IsAlive()) label.Text = text;
        if (group.IsAlive()) group.Alpha = 0f;
        if (strip.IsAlive()) strip.SetActive(true);
        Log.Info("Notice shown: " + text);
    }

    private void Hide()
    {
        Showing = null;
        if (strip.IsAlive()) strip.SetActive(false);
    }
}
