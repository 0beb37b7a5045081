using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A picture to draw in the world: a texture, the rectangle of it to show, a pivot and a scale
/// from pixels to world units. Its size in units is known without any pixels, so headless runs
/// never rasterise; sprites made from SVG files fill their texture on first use.
/// </summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 96f;

    private readonly Lazy<Texture> _texture;

    /// <summary>A sprite over an existing texture.</summary>
    /// <param name="rect">Rectangle of the texture in pixels (x, y from the top left, width, height).</param>
    /// <param name="pivot">Point the transform's origin sits on, as a fraction of the size from the bottom left; (0.5, 0.5) is the centre.</param>
    /// <param name="pixelsPerUnit">Pixels of the picture that make one world unit.</param>
    public Sprite(string name, Texture texture, Vector4 rect, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit)
        : this(name, new Vector2(rect.Z, rect.W), pivot, pixelsPerUnit, 1f, rect, new Lazy<Texture>(texture))
    {
        ArgumentNullException.ThrowIfNull(texture);
    }

    /// <summary>A sprite showing a whole texture, centred.</summary>
    public Sprite(string name, Texture texture, float pixelsPerUnit = DefaultPixelsPerUnit)
        : this(name, texture, new Vector4(0, 0, texture.Width, texture.Height), new Vector2(0.5f), pixelsPerUnit)
    {
    }

    internal Sprite(string name, Vector2 pixelSize, Vector2 pivot, float pixelsPerUnit, float textureScale, Vector4 rect, Lazy<Texture> texture)
    {
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        if (!(pixelSize.X > 0 && pixelSize.Y > 0)) throw new ArgumentOutOfRangeException(nameof(pixelSize), "A sprite needs a positive size.");
        Name = name;
        PixelSize = pixelSize;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        TextureScale = textureScale;
        Rect = rect;
        _texture = texture;
    }

    public string Name { get; }

    /// <summary>The texture, rasterised on first access for sprites made from SVG.</summary>
    public Texture Texture => _texture.Value;

    /// <summary>Whether the texture's pixels are in memory.</summary>
    public bool IsTextureLoaded => _texture.IsValueCreated && _texture.Value.HasPixels;

    /// <summary>Lets the pixels of a drawn texture go until it is shown again; the bytes freed.</summary>
    public long ReleaseTexture() => _texture.IsValueCreated ? _texture.Value.ReleasePixels() : 0;

    /// <summary>Rectangle of <see cref="Texture"/> shown, in texture pixels (x, y from the top left, width, height).</summary>
    public Vector4 Rect { get; }

    /// <summary>Size in authored pixels (an SVG's own width and height).</summary>
    public Vector2 PixelSize { get; }

    /// <summary>Fraction of the size, from the bottom left, that sits on the transform's origin.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Authored pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Texture pixels per authored pixel (SVG art is rasterised finer or coarser than authored).</summary>
    public float TextureScale { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => PixelSize / PixelsPerUnit;

    /// <summary>The sprite's box around the transform's origin, in its own (unscaled) units.</summary>
    public Bounds Bounds
    {
        get
        {
            var size = Size;
            var center = new Vector2((0.5f - Pivot.X) * size.X, (0.5f - Pivot.Y) * size.Y);
            return new Bounds(new Vector3(center, 0), new Vector3(size, 0));
        }
    }

    public override string ToString() => $"{Name} ({Size.X:0.##}×{Size.Y:0.##} units)";
}
