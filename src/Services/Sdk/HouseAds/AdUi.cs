using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Vamdra.Sdk.HouseAds;

/// <summary>Builds the pieces the house advertisements are drawn with, in the game's style.</summary>
internal static class AdUi
{
    public static readonly Vector2 Reference = new(1080f, 1920f);

    public static readonly Color Ink = Color.FromHex("#2B2D42");
    public static readonly Color Cream = Color.FromHex("#FFF1E6");
    public static readonly Color Primary = Color.FromHex("#06D6A0");
    public static readonly Color Secondary = Color.FromHex("#118AB2");
    public static readonly Color Highlight = Color.FromHex("#FFD166");
    public static readonly Color Backdrop = new(0.169f, 0.176f, 0.259f, 0.94f);

    public const string Panel = "ads/panel";
    public const string ButtonPrimary = "ads/button_primary";
    public const string ButtonSecondary = "ads/button_secondary";
    public const string Badge = "ads/badge";
    public const string Close = "ads/close";

    /// <summary>Nine-slice borders of the rounded pieces (left, bottom, right, top), in their own pixels.</summary>
    public static readonly Vector4 SliceBorder = new(48, 56, 48, 48);

    /// <summary>A screen-space canvas at the reference resolution that keeps the whole reference area in view; it survives scene loads.</summary>
    public static (GameObject root, CanvasScaler scaler) Canvas(string name, int sortingOrder)
    {
        var go = new GameObject(name);
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = Reference;
        // the whole reference area stays on screen whatever the window's shape
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        go.AddComponent<Canvas>().SortingOrder = sortingOrder;
        // the platform draws advertisements over the game; they are no part of its screenshots
        go.AddComponent<SystemOverlay>();
        EngineObject.DontDestroyOnLoad(go);
        return (go, scaler);
    }

    public static UIRect Element(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var r = go.AddComponent<UIRect>();
        r.Place(anchor, size, position, pivot);
        return r;
    }

    public static UIRect Stretch(string name, Transform parent, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var r = go.AddComponent<UIRect>();
        r.Stretch(left, bottom, right, top);
        return r;
    }

    public static Image Sliced(UIRect at, string sprite, Color tint)
    {
        var img = at.GameObject.AddComponent<Image>();
        img.Sprite = Sprites.Load(sprite);
        img.Type = ImageType.Sliced;
        img.SliceBorder = SliceBorder;
        img.Color = tint;
        return img;
    }

    public static Image Picture(UIRect at, Sprite? sprite)
    {
        var img = at.GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    public static Label Text(UIRect at, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = at.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A rounded button with a centred caption.</summary>
    public static Button TextButton(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, string sprite, string caption, float fontSize, Color textColor)
    {
        var r = Element(name, parent, anchor, size, position);
        Sliced(r, sprite, Color.White);
        var button = r.GameObject.AddComponent<Button>();
        // the caption sits above the darker bottom edge
        var text = Stretch(name + "Caption", r.Transform, 24, 16, 24, 6);
        Text(text, caption, fontSize, textColor);
        return button;
    }

    /// <summary>The round close control.</summary>
    public static Button CloseButton(string name, Transform parent, Vector2 anchor, Vector2 position, float size = 120f)
    {
        var r = Element(name, parent, anchor, new Vector2(size, size), position);
        var img = r.GameObject.AddComponent<Image>();
        img.Sprite = Sprites.Load(Close);
        img.PreserveAspect = true;
        return r.GameObject.AddComponent<Button>();
    }

    /// <summary>The small yellow "Ad" mark every advertisement carries.</summary>
    public static UIRect AdBadge(Transform parent, Vector2 anchor, Vector2 position, bool testMode, float height = 72f)
    {
        string caption = testMode ? "Test ad" : "Ad";
        float width = testMode ? height * 3.2f : height * 1.6f;
        var r = Element("HouseAdBadge", parent, anchor, new Vector2(width, height), position);
        var img = Sliced(r, Badge, Color.White);
        img.RaycastTarget = false;
        var text = Stretch("HouseAdBadgeText", r.Transform, 8, 8, 8, 2);
        Text(text, caption, Math.Max(40f, height * 0.6f), Ink);
        return r;
    }

    /// <summary>The creative's picture: the level's own icon when it exists, else the house art.</summary>
    public static Sprite? CreativeSprite(HouseCreative creative)
    {
        var library = World.Current.Module<SpriteLibrary>();
        if (creative.Icon is { } icon && File.Exists(Path.Combine(library.Root, icon + ".svg")) && library.Load(icon) is { } own) return own;
        return library.Load(creative.Sprite);
    }
}
