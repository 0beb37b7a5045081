using FontStashSharp;
using Microsoft.Xna.Framework;

namespace Engine.Desktop.Rendering;

/// <summary>How a text block is laid out: lines split on '\n', one line height apart, each aligned on its own.</summary>
internal static class TextLayout
{
    public static int LineCount(string text)
    {
        int lines = 1;
        foreach (var ch in text) if (ch == '\n') lines++;
        return lines;
    }

    /// <summary>Calls back for each line with its start and length.</summary>
    public static void ForEachLine<TState>(string text, ref TState state, LineAction<TState> action)
    {
        int start = 0, line = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int end = i > start && text[i - 1] == '\r' ? i - 1 : i;
            action(ref state, new StringSegment(text, start, end - start), line++);
            start = i + 1;
        }
    }

    public delegate void LineAction<TState>(ref TState state, StringSegment line, int index);

    // lines of longer texts are measured through one reused builder, so no line is copied into a new string
    [ThreadStatic] private static System.Text.StringBuilder? _line;

    public static float Width(DynamicSpriteFont font, StringSegment line)
    {
        if (line.Length == 0) return 0;
        if (line.Offset == 0 && line.Length == line.String.Length) return font.MeasureString(line.String).X;
        var builder = _line ??= new System.Text.StringBuilder(64);
        builder.Clear().Append(line.String, line.Offset, line.Length);
        return font.MeasureString(builder).X;
    }
}

/// <summary>Measures text with the real fonts, in the same layout the renderer draws.</summary>
public sealed class FontTextMeasurer : Engine.Rendering.ITextMeasurer
{
    private readonly FontLibrary _fonts;
    private readonly Engine.Rendering.EstimatedTextMeasurer _estimate = new();

    public FontTextMeasurer(FontLibrary fonts) => _fonts = fonts;

    public FontLibrary Fonts => _fonts;

    public System.Numerics.Vector2 Measure(string font, float size, string text)
    {
        var f = _fonts.Get(font, size, out float scale);
        if (f is null) return _estimate.Measure(font, size, text);
        float widest = 0;
        var state = (f, widest);
        TextLayout.ForEachLine(text, ref state, static (ref (DynamicSpriteFont f, float widest) s, StringSegment line, int _) =>
            s.widest = MathF.Max(s.widest, TextLayout.Width(s.f, line)));
        return new System.Numerics.Vector2(state.widest * scale, TextLayout.LineCount(text) * f.LineHeight * scale);
    }
}
