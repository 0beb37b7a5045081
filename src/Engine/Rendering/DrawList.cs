using System.Numerics;

namespace Engine.Rendering;

/// <summary>Where a command's coordinates live: world units seen by the camera, or window pixels (origin top left, y down).</summary>
public enum DrawSpace : byte { World, Screen }

public enum TextAlign : byte { Left, Center, Right }

public enum DrawKind : byte { Quad, Text }

/// <summary>
/// One thing to draw. Quads carry four corners (top left, top right, bottom right, bottom left of
/// the picture as it appears); mirroring or rotating is done by moving the corners.
/// Text is anchored at <see cref="P0"/> on the top edge of its first line: at the left end, the
/// middle or the right end as <see cref="Align"/> says; further lines follow below it, each aligned
/// the same way. In world space the font size and outline width are in world units, in screen space
/// in pixels; <see cref="Rotation"/> turns the text about its anchor, counter-clockwise as seen.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public DrawSpace Space;
    public Texture? Texture;
    /// <summary>Source rectangle in texture pixels (x, y, width, height).</summary>
    public Vector4 Source;
    public Vector2 P0, P1, P2, P3;
    public Color Color;
    /// <summary>When set, the quad's corners P1, P2 and P3 take <see cref="Color1"/>..<see cref="Color3"/> (P0 takes <see cref="Color"/>) and the colour blends between them.</summary>
    public bool CornerColors;
    public Color Color1, Color2, Color3;
    /// <summary>World commands draw in ascending key order (stable); screen commands in submission order.</summary>
    public long SortKey;
    public int Sequence;
    // text
    public string? Text;
    public string? Font;
    public float FontSize;
    public TextAlign Align;
    public Color OutlineColor;
    public float OutlineWidth;
    /// <summary>Rotation of text in radians about its position.</summary>
    public float Rotation;
    /// <summary>Characters the text may show later, whose glyphs the renderer makes ahead (see <see cref="TextRenderer.WarmGlyphs"/>).</summary>
    public string? WarmGlyphs;
    /// <summary>Screen-space clip rectangle (x, y, width, height); zero width means none.</summary>
    public Vector4 Clip;
    /// <summary>Drawn over the game by the platform: shown in the window, left out of screen captures.</summary>
    public bool Overlay;
}

/// <summary>
/// The frame's drawing, built in the draw phase by renderers and the interface, then handed to
/// the backend. Reused from frame to frame, so steady drawing allocates nothing.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _commands = new DrawCommand[1024];
    private int _count;

    public int Count => _count;

    public ReadOnlySpan<DrawCommand> Commands => new(_commands, 0, _count);

    /// <summary>
    /// Whether anything presents this list. Headless worlds leave it off and the renderers then skip
    /// building their commands (no sprite is rasterised); the desktop host turns it on, and so can a
    /// test that reads the commands. The camera's transform and clear colour are kept up either way.
    /// </summary>
    public bool Enabled { get; set; }

    /// <summary>Colour the window is cleared to before drawing.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>World-to-screen transform of the camera for this frame (world units to window pixels).</summary>
    public Matrix3x2 WorldToScreen { get; set; } = Matrix3x2.Identity;

    /// <summary>Screen-space clip applied to commands added from now on; zero width means none.</summary>
    public Vector4 CurrentClip { get; set; }

    /// <summary>Whether commands added from now on belong to a platform overlay (see <see cref="DrawCommand.Overlay"/>).</summary>
    public bool CurrentOverlay { get; set; }

    public void Clear()
    {
        Array.Clear(_commands, 0, _count);
        _count = 0;
        CurrentClip = default;
        CurrentOverlay = false;
    }

    public void Quad(DrawSpace space, Texture? texture, Vector4 source, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color color, long sortKey = 0)
    {
        ref var c = ref Next();
        c.Kind = DrawKind.Quad;
        c.Space = space;
        c.Texture = texture ?? Texture.White;
        c.Source = texture is null ? new Vector4(0, 0, 1, 1) : source;
        c.P0 = p0; c.P1 = p1; c.P2 = p2; c.P3 = p3;
        c.Color = color;
        c.SortKey = sortKey;
        c.Clip = CurrentClip;
        c.Overlay = CurrentOverlay;
    }

    /// <summary>A quad whose corners each have their own colour (line renderers' gradients).</summary>
    public void Quad(DrawSpace space, Texture? texture, Vector4 source, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Color c0, Color c1, Color c2, Color c3, long sortKey = 0)
    {
        Quad(space, texture, source, p0, p1, p2, p3, c0, sortKey);
        ref var c = ref _commands[_count - 1];
        c.CornerColors = true;
        c.Color1 = c1; c.Color2 = c2; c.Color3 = c3;
    }

    /// <summary>An axis-aligned rectangle (x, y, width, height) in the given space.</summary>
    public void Rect(DrawSpace space, Texture? texture, Vector4 source, Vector4 rect, Color color, long sortKey = 0)
    {
        var (x, y, w, h) = (rect.X, rect.Y, rect.Z, rect.W);
        if (space == DrawSpace.Screen)
            Quad(space, texture, source, new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h), color, sortKey);
        else
            Quad(space, texture, source, new(x, y + h), new(x + w, y + h), new(x + w, y), new(x, y), color, sortKey);
    }

    public void Text(DrawSpace space, string text, string font, float size, Vector2 position, Color color, TextAlign align = TextAlign.Left,
        long sortKey = 0, Color outlineColor = default, float outlineWidth = 0, float rotation = 0, string? warmGlyphs = null)
    {
        ref var c = ref Next();
        c.Kind = DrawKind.Text;
        c.WarmGlyphs = warmGlyphs;
        c.Space = space;
        c.Text = text;
        c.Font = font;
        c.FontSize = size;
        c.P0 = position;
        c.Color = color;
        c.Align = align;
        c.SortKey = sortKey;
        c.OutlineColor = outlineColor;
        c.OutlineWidth = outlineWidth;
        c.Rotation = rotation;
        c.Clip = CurrentClip;
        c.Overlay = CurrentOverlay;
    }

    private ref DrawCommand Next()
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var c = ref _commands[_count];
        c.Sequence = _count;
        _count++;
        return ref c;
    }

    /// <summary>Builds a sort key from a sorting layer's value and an order within it (both may be negative).</summary>
    public static long Key(int sortingLayer, int order) => ((long)sortingLayer << 32) + order;
}

/// <summary>Measures text; the desktop host installs one backed by the real fonts, headless uses an estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Size in pixels of the text at the given font size (several lines split on '\n').</summary>
    Vector2 Measure(string font, float size, string text);
}

/// <summary>A font-free estimate: about half an em per character, 1.2 em per line.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string font, float size, string text)
    {
        float widest = 0;
        int lines = 1, run = 0;
        foreach (var ch in text)
        {
            if (ch == '\n') { lines++; widest = Math.Max(widest, run); run = 0; continue; }
            run++;
        }
        widest = Math.Max(widest, run);
        return new Vector2(widest * size * 0.55f, lines * size * 1.2f);
    }
}
