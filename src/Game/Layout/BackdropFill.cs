using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Brevanto;

/// <summary>
/// Lets a level's background run on past its left and right edges, so a wide window shows one
/// scene across its whole width instead of a column between flat bars: each side is the
/// background's own edge column of pixels, stretched outwards.
/// </summary>
public static class BackdropFill
{
    public const string BackgroundName = "Background";
    public const string FillName = "BackdropFill";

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
        Side(background, sprite, Soften(Column(texture, x0 + inset, y0, h)), left: true);
        Side(background, sprite, Soften(Column(texture, x0 + w - 1 - inset, y0, h)), left: false);
    }

    private static Texture Column(Texture texture, int x, int y0, int h)
    {
        var pixels = new byte[h * 4];
        for (int row = 0; row < h; row++)
            Array.Copy(texture.Pixels, ((y0 + row) * texture.Width + x) * 4, pixels, row * 4, 4);
        return new Texture(texture.Name + (x == 0 ? "-left" : "-edge"), 1, h, pixels);
    }

    /// <summary>
    /// Blurs the column along its length: broad bands (sky, wall, floor) stay, thin details that
    /// would streak across the window (stems, stripes, outlines) melt into their surroundings.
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
        column.Replace(1, h, dst);
        return column;
    }

    private static void Add(byte[] pixels, int row, int[] sum, int sign)
    {
        for (int c = 0; c < 4; c++) sum[c] += sign * pixels[row * 4 + c];
    }

    private static void Side(SpriteRenderer background, Sprite sprite, Texture column, bool left)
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
    }
}
