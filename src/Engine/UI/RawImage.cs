using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A texture drawn over the element's rectangle: screenshots and camera feeds.
/// <see cref="UvRect"/> picks the part of the texture shown, as fractions (x, y, width, height)
/// from the texture's top left.
/// </summary>
public sealed class RawImage : Graphic
{
    [SerializeField] private Texture? texture;
    [SerializeField] private Vector4 uvRect = new(0, 0, 1, 1);
    [SerializeField] private bool preserveAspect;

    public Texture? Texture { get => texture; set => texture = value; }
    public Vector4 UvRect { get => uvRect; set => uvRect = value; }

    /// <summary>Fit the picture inside the rectangle keeping its proportions instead of stretching it.</summary>
    public bool PreserveAspect { get => preserveAspect; set => preserveAspect = value; }

    protected internal override void OnPopulate(in UIDrawContext context)
    {
        var col = context.Modulate(Color);
        if (col.A <= 0.001f) return;
        var frame = context.Frame;
        var rect = frame.Rect;
        if (texture is null)
        {
            // an empty raw image shows its colour, like a plain panel
            context.Rect(null, default, rect, col);
            return;
        }
        var src = new Vector4(uvRect.X * texture.Width, uvRect.Y * texture.Height, uvRect.Z * texture.Width, uvRect.W * texture.Height);
        if (preserveAspect && src.Z != 0 && src.W != 0)
            rect = ImageMath.FitAspect(rect, MathF.Abs(src.Z / src.W), Rect?.Pivot ?? new Vector2(0.5f));
        context.Rect(texture, src, rect, col);
    }
}
