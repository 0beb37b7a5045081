using Engine;
using Engine.Rendering;
using Engine.UI;
using Vamdra.Ads;

namespace Brevanto;

/// <summary>One level of the list: its icon and number; a tap starts it as a chosen level.</summary>
public class ItemLevel : Behaviour
{
    public Image? iconLevel;
    /// <summary>Shows the level's position in the play order, counted from 1.</summary>
    public Label? txtLevel;

    [NonSerialized] public Button? btnLevel;
    [NonSerialized] public int idLevel;

    protected override void Awake() => btnLevel = GetComponent<Button>();

    public void SetInfo(int Level, Sprite? icon)
    {
        idLevel = Level;
        if (iconLevel.IsAlive()) iconLevel.Sprite = icon;
        if (txtLevel.IsAlive()) txtLevel.Text = (Level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        btnLevel ??= GetComponent<Button>();
        btnLevel?.OnClick.AddListener(ClickLevel);
    }

    public void ClickLevel()
    {
        ScreenSound.PlayClick();
        UIManager.Instance?.listGamePanel?.Hide();
        if (GameManager.Instance is { } game)
        {
            game.CurrentLevel = idLevel;
            game.StartGame(idLevel, false);
        }
        AdManager.Instance?.ShowInterstitialAds("Click_Level", false, null);
    }
}
