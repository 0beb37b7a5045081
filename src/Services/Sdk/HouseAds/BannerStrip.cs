/*
 * Builds a banner as engine objects on a canvas of its own and keeps them for reuse, so another
 * creative only swaps the picture and the texts. The constructor makes the whole tree with no
 * creative in it and places it; the owner then calls Show to fill it. The stored position and
 * adaptive flag feed one layout method, which runs again when either is set. The canvas survives
 * scene loads, so the owner has to call Destroy to remove it.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Vamdra.Sdk.HouseAds;

/// <summary>
/// A banner drawn by the game: the creative's picture, its title and pitch, and a play button on
/// a strip 150 reference pixels tall, so at the bottom it stays inside the 170 pixels the screens
/// keep free for it.
/// </summary>
internal sealed class BannerStrip
{
    /// <summary>
    /// Together with Margin this reaches 150 + 10 = 160 units up from the bottom edge. BannerView
    /// derives its folded offset from both: 10 - (150 - 64) = -76, which leaves the top edge 74
    /// units up.
    /// </summary>
    public const float Height = 150f;
    public const float Margin = 10f;
    public const float FixedWidth = 1000f;

    private readonly UIRect _strip;
    private readonly Engine.UI.Image _background;
    private readonly Engine.UI.Image _art;
    private readonly Label _title;
    private readonly Label _pitch;
    private BannerPosition _position = BannerPosition.BottomCenter;
    private bool _adaptive = true;

    public BannerStrip(string name, int sortingOrder, string actionName, bool testMode, Action onClick)
    {
        var (root, _) = AdUi.Canvas(name, sortingOrder);
        Root = root;

        _strip = AdUi.Element(name + "Strip", root.Transform, new Vector2(0.5f, 0), new Vector2(FixedWidth, Height));
        _background = _strip.GameObject.AddComponent<Engine.UI.Image>();
        _background.Color = AdUi.Cream;
        Strip = _strip;

        var card = AdUi.Stretch(name + "Card", _strip.Transform, 6, 6, 6, 6);
        var cardImage = AdUi.Sliced(card, AdUi.Panel, Color.White);
        cardImage.RaycastTarget = false;

        var art = AdUi.Element(name + "Art", card.Transform, new Vector2(0, 0.5f), new Vector2(118, 118), new Vector2(16, 0), new Vector2(0, 0.5f));
        _art = AdUi.Picture(art, null);

        var title = AdUi.Element(name + "Title", card.Transform, new Vector2(0, 0.5f), new Vector2(10, 60), new Vector2(150, 22), new Vector2(0, 0.5f));
        // With the anchors spread over the card's width, SizeDelta.X is a difference from that
        // width. It keeps 150 free on the left for the picture (16 + 118 = 134) and 250 on the
        // right for the button (20 + 210 = 230).
        title.AnchorMax = new Vector2(1, 0.5f);
        title.SizeDelta = new Vector2(-150 - 250, 60);
        title.AnchoredPosition = new Vector2(150, 24);
        _title = AdUi.Text(title, "", 48, AdUi.Ink, TextAnchor.MiddleLeft);
        _title.Wrap = false;

        var pitch = AdUi.Element(name + "Pitch", card.Transform, new Vector2(0, 0.5f), new Vector2(10, 50), new Vector2(150, -28), new Vector2(0, 0.5f));
        pitch.AnchorMax = new Vector2(1, 0.5f);
        pitch.SizeDelta = new Vector2(-150 - 250, 50);
        pitch.AnchoredPosition = new Vector2(150, -26);
        _pitch = AdUi.Text(pitch, "", 40, AdUi.Ink, TextAnchor.MiddleLeft);
        _pitch.Wrap = false;

        var play = AdUi.TextButton(actionName, card.Transform, new Vector2(1, 0.5f), new Vector2(210, 108), new Vector2(-20, 0), AdUi.ButtonSecondary, "Play", 48, Color.White);
        // TextButton takes no pivot, so it is set here; from the right edge, -20 is the gap
        // between button and card.
        play.GetComponent<UIRect>()!.Pivot = new Vector2(1, 0.5f);
        play.Clicked += onClick;

        var badge = AdUi.AdBadge(card.Transform, new Vector2(0, 1), new Vector2(4, 8), testMode, 52);
        badge.Pivot = new Vector2(0, 1);

        Layout();
    }

    public GameObject Root { get; }

    /// <summary>The strip's own rectangle (tests read where it is).</summary>
    public UIRect Strip { get; }

    public bool Visible
    {
        get => Root.IsAlive() && Root.ActiveSelf;
        set { if (Root.IsAlive() && Root.ActiveSelf != value) Root.SetActive(value); }
    }

    public void Show(HouseCreative creative)
    {
        _art.Sprite = AdUi.CreativeSprite(creative);
        _title.Text = creative.Title;
        _pitch.Text = creative.Pitch;
    }

    /// <summary>
    /// Rewrites the strip's anchored position, so BannerView applies its folded offset only after
    /// this call.
    /// </summary>
    public void SetPosition(BannerPosition position)
    {
        _position = position;
        Layout();
    }

    public void SetAdaptive(bool adaptive)
    {
        _adaptive = adaptive;
        Layout();
    }

    public void SetBackground(Color color) => _background.Color = color;

    public void Destroy()
    {
        if (Root.IsAlive()) EngineObject.Destroy(Root);
    }

    private void Layout()
    {
        // The enum's number picks row and column, so renumbering BannerPosition would move
        // banners. The middle row is ordered differently from the others: 3 is the centre, 4 left
        // and 5 right, while 6, 7 and 8 run left, centre, right.
        int p = (int)_position;
        (float y, float pivotY, float offsetY) = p switch
        {
            0 or 1 or 2 => (1f, 1f, -Margin),
            3 or 4 or 5 => (0.5f, 0.5f, 0f),
            _ => (0f, 0f, Margin),
        };
        float x = p switch
        {
            0 or 4 or 6 => 0f,
            2 or 5 or 8 => 1f,
            _ => 0.5f,
        };
        // Adaptive ignores x and spans the canvas less one margin per side: 1080 wide gives 1060.
        if (_adaptive)
        {
            _strip.AnchorMin = new Vector2(0, y);
            _strip.AnchorMax = new Vector2(1, y);
            _strip.Pivot = new Vector2(0.5f, pivotY);
            _strip.SizeDelta = new Vector2(-2 * Margin, Height);
            _strip.AnchoredPosition = new Vector2(0, offsetY);
        }
        else
        {
            // Anchor and pivot share the same x, so the offset is the gap to that screen edge and
            // must point inwards: +10 on the left, -10 on the right.
            float offsetX = x == 0f ? Margin : x == 1f ? -Margin : 0f;
            _strip.Place(new Vector2(x, y), new Vector2(FixedWidth, Height), new Vector2(offsetX, offsetY), new Vector2(x, pivotY));
        }
    }
}
