using System.Numerics;

namespace Engine.Rendering;

/// <summary>Font names the game draws with; content/fonts holds the files.</summary>
public static class FontNames
{
    /// <summary>Quicksand Bold: every label and title.</summary>
    public const string Default = "Quicksand";
}

/// <summary>
/// Text placed in the world: centred on its object vertically, and at its object's x by its left
/// end, middle or right end as <see cref="Alignment"/> says. Sizes are in world units.
/// </summary>
public sealed class TextRenderer : Renderer, IColored
{
    public string Text = "";
    public string Font = FontNames.Default;
    /// <summary>Height of the font's em in world units (0.5 is 48 px at the reference resolution).</summary>
    public float FontSize = 0.5f;
    public Color Color = Color.White;
    public TextAlign Alignment = TextAlign.Center;
    public Color OutlineColor = Color.Clear;
    /// <summary>Outline thickness in world units; 0 draws none.</summary>
    public float OutlineWidth;
    /// <summary>
    /// Characters the label may show later (a count's digits): their glyphs are made when it is
    /// first measured and drawn, so a later change of text allocates nothing.
    /// </summary>
    public string WarmGlyphs = "";

    // measuring is done at this size and scaled, so it does not depend on how small units are
    private const float MeasureSize = 100f;
    private string? _measuredText;
    private string? _measuredFont;
    private ITextMeasurer? _measuredWith;
    private Vector2 _measured;
    private string? _warmedGlyphs;
    private ITextMeasurer? _warmedWith;

    Color IColored.Color { get => Color; set => Color = value; }

    protected internal override bool HasContent => !string.IsNullOrEmpty(Text) && FontSize > 0;

    /// <summary>Size of the text block in world units at the object's scale.</summary>
    public Vector2 Size
    {
        get
        {
            var scale = Transform.LossyScale;
            return Measure() * FontSize * new Vector2(Math.Abs(scale.X), Math.Abs(scale.Y));
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var size = Size;
            var p = Transform.Position;
            float cx = Alignment switch { TextAlign.Left => size.X / 2, TextAlign.Right => -size.X / 2, _ => 0 };
            return new Bounds(new Vector3(p.X + cx, p.Y, p.Z), new Vector3(size, 0));
        }
    }

    protected internal override void Draw(DrawList list, long sortKey)
    {
        var m = Transform.LocalToWorld;
        float scaleY = Transform.LossyScale.Y;
        float height = Measure().Y * FontSize;
        var anchor = Corners.ToWorld(m, 0, height / 2);
        float rotation = Transform.EulerAngles.Z * Mathf.Deg2Rad;
        var tint = MaterialColor;
        list.Text(DrawSpace.World, Text, Font, FontSize * Math.Abs(scaleY), anchor, Color * tint, Alignment, sortKey,
            OutlineColor * tint, OutlineWidth * Math.Abs(scaleY), rotation, WarmGlyphs.Length > 0 ? WarmGlyphs : null);
    }

    /// <summary>Block size per unit of font size.</summary>
    private Vector2 Measure()
    {
        var measurer = World.Current.TextMeasurer;
        if (WarmGlyphs.Length > 0 && (!ReferenceEquals(_warmedGlyphs, WarmGlyphs) || !ReferenceEquals(_warmedWith, measurer)))
        {
            measurer.Measure(Font, MeasureSize, WarmGlyphs);
            _warmedGlyphs = WarmGlyphs;
            _warmedWith = measurer;
        }
        if (!ReferenceEquals(_measuredText, Text) || !ReferenceEquals(_measuredFont, Font) || !ReferenceEquals(_measuredWith, measurer))
        {
            _measured = string.IsNullOrEmpty(Text) ? Vector2.Zero : measurer.Measure(Font, MeasureSize, Text) / MeasureSize;
            _measuredText = Text;
            _measuredFont = Font;
            _measuredWith = measurer;
        }
        return _measured;
    }
}
