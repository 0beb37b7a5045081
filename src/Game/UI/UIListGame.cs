using Engine;
using Engine.UI;

namespace Brevanto;

/// <summary>The level list: one item per level of the play order, in a scrolling grid.</summary>
public class UIListGame : BaseUI
{
    /// <summary>The container the items are created under.</summary>
    public Transform? content;
    /// <summary>Template of one item (an <see cref="ItemLevel"/> with a button).</summary>
    public GameObject? prefabIcon;
    /// <summary>The scroll view around <see cref="content"/>; scrolled back to the top on every opening.</summary>
    public ScrollRect? scroll;

    public void SetInfo()
    {
        if (!content.IsAlive())
        {
            Log.Error("The level list has no content container.");
            return;
        }
        for (int i = content.ChildCount - 1; i >= 0; i--) Destroy(content.GetChild(i).GameObject);
        var game = GameManager.Instance;
        if (game is null) return;
        if (game.gameDataFinal is null) game.SetData();
        var order = game.gameDataFinal!;
        if (!prefabIcon.IsAlive())
        {
            Log.Error("The level list has no item template.");
            return;
        }
        for (int i = 0; i < order.levelInfo.Count; i++)
        {
            var item = Instantiate(prefabIcon, content);
            item.Name = "Level" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            item.GetComponent<ItemLevel>()?.SetInfo(i, order.levelInfo[i].levelIcon);
        }
    }

    public void ShowPanel()
    {
        if (scroll.IsAlive())
        {
            scroll.StopMovement();
            if (scroll.Content is { } c) c.AnchoredPosition = new System.Numerics.Vector2(c.AnchoredPosition.X, 0f);
        }
        Show();
    }

    public void Close()
    {
        ScreenSound.PlayClick();
        Hide();
        UIManager.Instance?.homePanel?.SetInfo();
    }
}
