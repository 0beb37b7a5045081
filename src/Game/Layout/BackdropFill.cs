using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Brevanto;

/// <summary>
/// Lets a level's background run on past its left and right edges, so a wide window shows one
/// scene across its whole width instead of a column between flat bars: each side is the
/// background's own edge column of pixels, softened and stretched outwards, with a short blend from
/// the unsoftened edge so the seam does not show.
/// </summary>
public static class BackdropFill
{
    public const string BackgroundName = "Background";
    public const string FillName = "BackdropFill";
    public const string BlendName = "Blend";

    /// <summary>How far the blend from the art's own edge into the softened fill runs, in units.</summary>
    public const float BlendWidth = 1.5f;

    private const int BlendColumns = 16;

    /// <summary>How far each side reaches past the background, in its own units.</summary>
    public const float Reach = 40f;

    /// <summary>Art at least this wide and tall (in units) covers the whole play area: a backdrop, or a darkness over it.</summary>
    public static readonly Vector2 FullScreen = new(9.5f, 15f);

    /// <summary>Extends every full-screen layer of the level (its direct children that cover the play area).</summary>
    public static void Extend(LevelManager level)
    {
        foreach (var child in level.Transform.Children)
        {
            var r = child.GameObject.GetComponent<SpriteRenderer>();
            if (!r.IsAlive() || r.Sprite is not { } sprite) continue;
            var size = sprite.Size * new Vector2(MathF.Abs(child.LocalScale.X), MathF.Abs(child.LocalScale.Y));
            bool backdrop = child.GameObject.Name == BackgroundName || (size.X >= FullScreen.X && size.Y >= FullScreen.Y);
            if (backdrop) Extend(r, sprite);
        }
    }

    private static void Extend(SpriteRenderer background, Sprite sprite)
    {
        if (background.Transform.Find(FillName + "Left") is not null) return;
        var texture = sprite.Texture;
        var rect = sprite.Rect;
        int x0 = (int)rect.X, y0 = (int)rect.Y, w = (int)rect.Z, h = (int)rect.W;
        if (w < 4 || h < 1 || texture.Pixels.Length < texture.Width * texture.Height * 4) return;
        // a little in from each edge, past any outline drawn round the art
        int inset = Math.Max(1, w / 50);
        int leftX = x0 + inset, rightX = x0 + w - 1 - inset;
        var leftEdge = Column(texture, leftX, y0, h);
        var rightEdge = Column(texture, rightX, y0, h);
        Side(background, sprite, Soften(leftEdge), leftEdge, left: true);
        Side(background, sprite, Soften(rightEdge), rightEdge, left: false);
    }

    private static Texture Column(Texture texture, int x, int y0, int h)
    {
        var pixels = new byte[h * 4];
        for (int row = 0; row < h; row++)
            Array.Copy(texture.Pixels, ((y0 + row) * texture.Width + x) * 4, pixels, row * 4, 4);
        return new Texture(texture.Name + "-edge", 1, h, pixels);
    }

    /// <summary>
    /// Blurs the column along its length: broad bands (sky, wall, floor) stay, thin details that
    /// would streak across the window (stems, stripes, outlines) melt into their surroundings.
    /// The column itself is left as it is.
    /// </summary>
    private static Texture Soften(Texture column)
    {
        int h = column.Height, radius = Math.Max(1, h / 40);
        var src = column.Pixels;
        var dst = new byte[src.Length];
        var sum = new int[4];
        for (int i = -radius; i <= radius; i++) Add(src, Math.Clamp(i, 0, h - 1), sum, 1);
        int n = 2 * radius + 1;
        for (int row = 0; row < h; row++)
        {
            for (int c = 0; c < 4; c++) dst[row * 4 + c] = (byte)(sum[c] / n);
            Add(src, Math.Clamp(row - radius, 0, h - 1), sum, -1);
            Add(src, Math.Clamp(row + radius + 1, 0, h - 1), sum, 1);
        }
        return new Texture(column.Name, 1, h, dst);
    }

    private static void Add(byte[] pixels, int row, int[] sum, int sign)
    {
        for (int c = 0; c < 4; c++) sum[c] += sign * pixels[row * 4 + c];
    }

    private static void Side(SpriteRenderer background, Sprite sprite, Texture column, Texture edge, bool left)
    {
        var size = sprite.Size;
        float ppu = column.Height / size.Y;
        var fill = new Sprite(sprite.Name + (left ? "#left" : "#right"), column, new Vector4(0, 0, 1, column.Height),
            new Vector2(left ? 1f : 0f, sprite.Pivot.Y), ppu);
        var go = new GameObject(FillName + (left ? "Left" : "Right"));
        go.Transform.SetParent(background.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(left ? -sprite.Pivot.X * size.X : (1f - sprite.Pivot.X) * size.X, 0f, 0f);
        go.Transform.LocalScale = new Vector3(Reach * ppu, 1f, 1f);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = fill;
        r.SortingLayerName = background.SortingLayerName;
        r.SortingOrder = background.SortingOrder;
        r.Color = background.Color;
        Blend(r, sprite, edge, ppu, left);
    }

    /// <summary>
    /// Over the start of the fill, the art's own edge column fading out, so the fill takes over
    /// gradually instead of at a visible line.
    /// </summary>
    private static void Blend(SpriteRenderer fill, Sprite sprite, Texture edge, float ppu, bool left)
    {
        int h = edge.Height;
        var src = edge.Pixels;
        var pixels = new byte[BlendColumns * h * 4];
        for (int i = 0; i < BlendColumns; i++)
        {
            // distance from the seam, 0 at the art's edge
            float t = (left ? BlendColumns - 1 - i : i) / (float)(BlendColumns - 1);
            float keep = 1f - t * t * (3f - 2f * t);
            for (int row = 0; row < h; row++)
                for (int c = 0; c < 4; c++)
                    // premultiplied pixels fade by scaling every channel
                    pixels[(row * BlendColumns + i) * 4 + c] = (byte)MathF.Round(src[row * 4 + c] * keep);
        }
        var texture = new Texture(edge.Name + "-blend", BlendColumns, h, pixels);
        var blend = new Sprite(sprite.Name + (left ? "#blend-left" : "#blend-right"), texture, new Vector4(0, 0, BlendColumns, h),
            new Vector2(left ? 1f : 0f, sprite.Pivot.Y), ppu);
        var go = new GameObject(BlendName);
        go.Transform.SetParent(fill.Transform, worldPositionStays: false);
        // the parent is stretched across the reach; undo that so the blend keeps its own width
        go.Transform.LocalScale = new Vector3(BlendWidth * ppu / BlendColumns / (Reach * ppu), 1f, 1f);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = blend;
        r.SortingLayerName = fill.SortingLayerName;
        r.SortingOrder = fill.SortingOrder;
        r.Color = fill.Color;
    }
}
