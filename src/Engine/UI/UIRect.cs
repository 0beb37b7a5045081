using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The rectangle of an interface element inside its parent's rectangle. Anchors are fractions of
/// the parent (0,0 lower left, 1,1 upper right); the pivot is a fraction of this rectangle.
/// Distances are canvas units (reference pixels), y up. The anchored position (the pivot's offset
/// from the anchors' reference point) is the transform's local position x and y, so position
/// tweens move interface elements; the transform's scale and rotation apply about the pivot.
/// An object under a canvas without a UIRect fills its parent.
/// </summary>
public sealed class UIRect : Component
{
    [SerializeField] private Vector2 anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }
    public Vector2 Pivot { get => pivot; set => pivot = value; }

    /// <summary>Size minus the anchors' span: the size itself when both anchors coincide.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = value; }

    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set { var p = Transform.LocalPosition; if (p.X != value.X || p.Y != value.Y) Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>Lower left corner relative to the lower left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var max = OffsetMax;
            sizeDelta = max - value;
            AnchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>Upper right corner relative to the upper right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = OffsetMin;
            sizeDelta = value - min;
            AnchoredPosition = min + sizeDelta * pivot;
        }
    }

    /// <summary>Anchors the element to fill its parent, inset by the given margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>Anchors and pivot at one point of the parent (fractions), with a fixed size and offset.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        sizeDelta = size;
        AnchoredPosition = position;
    }

    /// <summary>The element's frame now, computed through its parents up to the canvas.</summary>
    public UIFrame Frame => UILayout.FrameOf(GameObject) ?? default;

    /// <summary>The rectangle in local canvas units (x, y of the lower left corner, width, height).</summary>
    public Vector4 Rect => Frame.Rect;

    /// <summary>The axis-aligned window rectangle (x, y from the top left, width, height) in pixels.</summary>
    public Vector4 ScreenRect => Frame.ScreenBounds();

    public bool ContainsScreenPoint(Vector2 screen) => Frame.Contains(screen);

    /// <summary>Where the pivot is in window pixels; setting it moves the anchored position.</summary>
    public Vector2 ScreenPosition
    {
        get => Frame.ToScreen(Vector2.Zero);
        set
        {
            var parent = Transform.Parent is { } p ? UILayout.FrameOf(p.GameObject) : null;
            if (parent is not { } pf || !pf.TryToLocal(value, out var local)) return;
            var anchorRef = UILayout.AnchorReference(pf.Rect, anchorMin, anchorMax, pivot);
            AnchoredPosition = local - anchorRef;
        }
    }

    /// <summary>Sets width or height (0 = horizontal, 1 = vertical) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = Transform.Parent is { } p && UILayout.FrameOf(p.GameObject) is { } pf ? pf.Size : Vector2.Zero;
        if (axis == 0) sizeDelta.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else sizeDelta.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
    }
}
