using Engine;

namespace Brevanto;

/// <summary>A colour of four 8-bit channels, as some levels author their tints: <c>{ r: 74, g: 78, b: 105, a: 255 }</c>.</summary>
[Serializable]
public struct Color32
{
    public byte r, g, b, a;

    public Color32(byte r, byte g, byte b, byte a = 255) => (this.r, this.g, this.b, this.a) = (r, g, b, a);

    /// <summary>The same colour with each channel divided by 255.</summary>
    public readonly Color ToColor() => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public override readonly string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}
