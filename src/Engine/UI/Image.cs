using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-sliced: corners keep their size, edges and centre stretch.</summary>
    Sliced,
    /// <summary>Only a part shows, by <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite (or a flat colour when there is none) drawn in the element's rectangle, tinted by
/// <see cref="Graphic.Color"/>. Fill origins: horizontal 0 left, 1 right; vertical 0 bottom, 1 top;
/// radial 0 bottom, 1 right, 2 top, 3 left.
/// </summary>
public sealed class Image : Graphic
{
    [SerializeField] private Sprite? sprite;
    [SerializeField] private ImageType type;
    [SerializeField] private bool preserveAspect;
    [SerializeField] private Vector4 sliceBorder;
    [SerializeField] private bool fillCenter = true;
    [SerializeField] private FillMethod fillMethod;
    [SerializeField] private float fillAmount = 1f;
    [SerializeField] private int fillOrigin;
    [SerializeField] private bool fillClockwise = true;

    public Sprite? Sprite { get => sprite; set => sprite = value; }
    public ImageType Type { get => type; set => type = value; }

    /// <summary>Keep the sprite's proportions inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get => preserveAspect; set => preserveAspect = value; }

    /// <summary>Nine-slice borders in the sprite's own pixels: left, bottom, right, top. Zero takes the interface art's own (<see cref="UISliceBorders"/>).</summary>
    public Vector4 SliceBorder { get => sliceBorder; set => sliceBorder = Vector4.Max(value, Vector4.Zero); }

    /// <summary>The borders a sliced image uses.</summary>
    public Vector4 EffectiveBorder => sliceBorder != Vector4.Zero ? sliceBorder : UISliceBorders.For(sprite);

    public bool FillCenter { get => fillCenter; set => fillCenter = value; }
    public FillMethod FillMethod { get => fillMethod; set => fillMethod = value; }
    public float FillAmount { get => fillAmount; set => fillAmount = Mathf.Clamp01(value); }
    public int FillOrigin { get => fillOrigin; set => fillOrigin = value; }
    public bool FillClockwise { get => fillClockwise; set => fillClockwise = value; }

    /// <summary>Sizes the element to the sprite's own size in reference pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite is null || Rect is not { } r) return;
        r.AnchorMax = r.AnchorMin;
        r.SizeDelta = sprite.PixelSize;
    }

    protected internal override void OnPopulate(in UIDrawContext context)
    {
        var col = context.Modulate(Color);
        if (col.A <= 0.001f) return;
        var rect = context.Frame.Rect;
        if (rect.Z <= 0 || rect.W <= 0) return;

        Texture? tex = null;
        Vector4 src = new(0, 0, 1, 1);
        if (sprite is not null)
        {
            tex = sprite.Texture;
            src = sprite.Rect;
        }

        switch (type)
        {
            case ImageType.Sliced when EffectiveBorder is var border && border != Vector4.Zero:
            {
                float k = sprite?.TextureScale ?? 0f;
                ImageMath.Sliced(context, tex, src, rect, border, border * k, col, fillCenter);
                return;
            }
            case ImageType.Filled:
                if (preserveAspect) rect = Fit(rect);
                if (fillMethod == FillMethod.Radial360)
                    ImageMath.Radial(context, tex, src, rect, col, fillOrigin, fillClockwise, fillAmount);
                else
                    ImageMath.Linear(context, tex, src, rect, col, fillMethod == FillMethod.Horizontal, fillOrigin, fillAmount);
                return;
            default:
                if (preserveAspect && type == ImageType.Simple) rect = Fit(rect);
                context.Rect(tex, src, rect, col);
                return;
        }
    }

    private Vector4 Fit(Vector4 rect)
        => sprite is null ? rect : ImageMath.FitAspect(rect, sprite.PixelSize.X / sprite.PixelSize.Y, Rect?.Pivot ?? new Vector2(0.5f));
}
