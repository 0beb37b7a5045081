using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// Text in an element's rectangle: a font, a size in canvas units (reference pixels), alignment,
/// an optional outline, and word wrapping at the rectangle's width. Lines are measured with the
/// world's text measurer and re-wrapped only when the text, font, size or width change.
/// </summary>
public sealed class Label : Graphic
{
    /// <summary>The font used when none is named.</summary>
    public const string DefaultFont = "Quicksand-Bold";

    [SerializeField] private string text = "";
    [SerializeField] private string font = DefaultFont;
    [SerializeField] private float fontSize = 48f;
    [SerializeField] private TextAnchor alignment = TextAnchor.MiddleCenter;
    [SerializeField] private bool wrap = true;
    [SerializeField] private float lineSpacing = 1f;
    [SerializeField] private Color outlineColor = Color.Clear;
    [SerializeField] private float outlineWidth;

    [NonSerialized] private TextLines? _lines;

    public Label()
    {
        Color = Color.FromHex("#2B2D42");
        RaycastTarget = false;
    }

    public string Text { get => text; set => text = value ?? ""; }

    /// <summary>Sets the text; a method, so wired events in content can call it.</summary>
    public void SetText(string value) => Text = value;
    public string Font { get => font; set => font = string.IsNullOrEmpty(value) ? DefaultFont : value; }
    public float FontSize { get => fontSize; set => fontSize = MathF.Max(0f, value); }
    public TextAnchor Alignment { get => alignment; set => alignment = value; }
    public bool Wrap { get => wrap; set => wrap = value; }
    public float LineSpacing { get => lineSpacing; set => lineSpacing = value; }
    public Color OutlineColor { get => outlineColor; set => outlineColor = value; }
    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get => outlineWidth; set => outlineWidth = MathF.Max(0f, value); }

    /// <summary>The lines as they are drawn at the element's current width.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            float width = Rect is { } r ? r.Rect.Z : float.PositiveInfinity;
            return Layout(width).Lines;
        }
    }

    /// <summary>Size of the laid-out text block in canvas units.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            float width = Rect is { } r ? r.Rect.Z : float.PositiveInfinity;
            var l = Layout(width);
            return new Vector2(l.Widest, l.Lines.Length * l.LineHeight * lineSpacing);
        }
    }

    private TextLines Layout(float width)
    {
        var measurer = (GameObject.World ?? World.Current).TextMeasurer;
        _lines ??= new TextLines();
        _lines.Update(measurer, text, font, fontSize, wrap ? width : float.PositiveInfinity);
        return _lines;
    }

    protected internal override void OnPopulate(in UIDrawContext context)
    {
        if (text.Length == 0 || fontSize <= 0) return;
        var frame = context.Frame;
        var layout = Layout(frame.Rect.Z);
        if (layout.Lines.Length == 0) return;

        var col = context.Modulate(Color);
        if (col.A <= 0.001f) return;
        var outline = context.Modulate(outlineColor);
        float scale = frame.ScreenScale;
        float rotation = frame.ScreenRotation;
        float lineStep = layout.LineHeight * lineSpacing;
        float block = lineStep * (layout.Lines.Length - 1) + layout.LineHeight;

        int column = (int)alignment % 3, row = (int)alignment / 3;
        float x = column switch { 0 => frame.XMin, 1 => frame.Center.X, _ => frame.XMax };
        float top = row switch
        {
            0 => frame.YMax,
            1 => frame.Center.Y + block * 0.5f,
            _ => frame.YMin + block,
        };
        var align = column switch { 0 => TextAlign.Left, 1 => TextAlign.Center, _ => TextAlign.Right };

        for (int i = 0; i < layout.Lines.Length; i++)
        {
            var pos = frame.ToScreen(new Vector2(x, top - i * lineStep));
            context.List.Text(DrawSpace.Screen, layout.Lines[i], font, fontSize * scale, pos, col, align, 0,
                outline, outlineWidth * scale, rotation);
        }
    }
}

/// <summary>Word-wrapped lines of a text, kept until the inputs change.</summary>
internal sealed class TextLines
{
    private string? _text;
    private string? _font;
    private float _size = -1, _width = -1;
    private ITextMeasurer? _measurer;

    public string[] Lines { get; private set; } = [];
    public float LineHeight { get; private set; }
    public float Widest { get; private set; }

    public void Update(ITextMeasurer measurer, string text, string font, float size, float width)
    {
        // an unwrapped label lays out at infinite width, and infinity minus infinity is NaN: equal widths match first
        bool sameWidth = width == _width || MathF.Abs(width - _width) < 0.01f;
        if (ReferenceEquals(text, _text) && font == _font && size == _size && sameWidth && measurer == _measurer)
            return;
        _text = text; _font = font; _size = size; _width = width; _measurer = measurer;
        LineHeight = measurer.Measure(font, size, "Hg").Y;
        Lines = TextWrap.Wrap(measurer, font, size, text, width);
        float widest = 0;
        foreach (var l in Lines) widest = MathF.Max(widest, measurer.Measure(font, size, l).X);
        Widest = widest;
    }
}

/// <summary>Greedy word wrapping; a word wider than the line is broken between characters.</summary>
public static class TextWrap
{
    public static string[] Wrap(ITextMeasurer measurer, string font, float size, string text, float maxWidth)
    {
        var result = new List<string>();
        var paragraphs = text.Replace("\r\n", "\n").Split('\n');
        foreach (var paragraph in paragraphs)
        {
            if (float.IsPositiveInfinity(maxWidth) || measurer.Measure(font, size, paragraph).X <= maxWidth)
            {
                result.Add(paragraph);
                continue;
            }
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (measurer.Measure(font, size, candidate).X <= maxWidth) { line = candidate; continue; }
                if (line.Length > 0) result.Add(line);
                line = word;
                // break a word that cannot fit on a line of its own
                while (line.Length > 1 && measurer.Measure(font, size, line).X > maxWidth)
                {
                    int fit = 1;
                    while (fit < line.Length - 1 && measurer.Measure(font, size, line[..(fit + 1)]).X <= maxWidth) fit++;
                    result.Add(line[..fit]);
                    line = line[fit..];
                }
            }
            result.Add(line);
        }
        return result.ToArray();
    }
}
