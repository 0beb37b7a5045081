using System.Numerics;

namespace Engine.Rendering;

/// <summary>Draws a sprite at its object's transform, tinted by its colour and its material's.</summary>
public sealed class SpriteRenderer : Renderer, IColored
{
    /// <summary>The sprite shown; null draws nothing.</summary>
    public Sprite? Sprite;

    /// <summary>Tint, multiplied with the sprite's pixels (straight alpha).</summary>
    public Color Color = Color.White;

    /// <summary>Mirror left to right / top to bottom around the transform's origin.</summary>
    public bool FlipX, FlipY;

    Color IColored.Color { get => Color; set => Color = value; }

    protected internal override bool HasContent => Sprite is not null;

    /// <summary>The world-space box of the sprite as drawn (empty at the object's position without a sprite).</summary>
    public override Bounds Bounds
    {
        get
        {
            if (Sprite is null) return new Bounds(Transform.Position, Vector3.Zero);
            WorldCorners(out var a, out var b, out var c, out var d);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            float z = Transform.Position.Z;
            return Bounds.FromMinMax(new Vector3(min, z), new Vector3(max, z));
        }
    }

    protected internal override void Draw(DrawList list, long sortKey)
    {
        var sprite = Sprite!;
        WorldCorners(out var p0, out var p1, out var p2, out var p3);
        list.Quad(DrawSpace.World, sprite.Texture, sprite.Rect, p0, p1, p2, p3, Color * MaterialColor, sortKey);
    }

    /// <summary>The drawn box's corners in the world; they follow the picture: p0 is always the texture's top left, then clockwise.</summary>
    private void WorldCorners(out Vector2 p0, out Vector2 p1, out Vector2 p2, out Vector2 p3)
    {
        GetLocalBox(out float left, out float right, out float bottom, out float top);
        var m = Transform.LocalToWorld;
        p0 = Corners.ToWorld(m, left, top);
        p1 = Corners.ToWorld(m, right, top);
        p2 = Corners.ToWorld(m, right, bottom);
        p3 = Corners.ToWorld(m, left, bottom);
    }

    /// <summary>Local edges of the picture's left, right, bottom and top, flips applied (left may lie right of right).</summary>
    private void GetLocalBox(out float left, out float right, out float bottom, out float top)
    {
        var sprite = Sprite!;
        var size = sprite.Size;
        left = -sprite.Pivot.X * size.X;
        right = left + size.X;
        bottom = -sprite.Pivot.Y * size.Y;
        top = bottom + size.Y;
        if (FlipX) { left = -left; right = -right; }
        if (FlipY) { bottom = -bottom; top = -top; }
    }
}
