/*
 * Renders one world's draw list per call: it begins a quad batch sized to the viewport, draws the
 * sorted world commands through the list's WorldToScreen matrix, then the screen commands with the
 * identity matrix, and ends the batch. Each command sets its clip and becomes either a textured
 * quad or text. Text is laid out line by line through a shared callback, whose state struct
 * carries font, angle, offset and colour. The batch and texture cache are made on first render or
 * when the graphics device changes, and everything drawn in between relies on them.
 */
using Engine.Desktop.Hosting;
using Engine.Rendering;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Engine.Color;
using NVector2 = System.Numerics.Vector2;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Draws a world's draw list into the window: world commands through the camera, sorted by key
/// and then by submission; screen commands after them, in submission order. Quads and glyphs go
/// through one batch, so a frame of sprites on one texture is a single draw call.
/// </summary>
public sealed class DrawListRenderer : IWindowRenderer
{
    private readonly FontLibrary _fonts;
    private readonly bool _ownsFonts;
    private GraphicsDevice? _device;
    private QuadBatch? _batch;
    private GpuTextures? _textures;
    /// <summary>
    /// Scratch space reused between frames; it grows but never shrinks, so only the first entries,
    /// as many as SortWorld returns, belong to the current frame.
    /// </summary>
    private Order[] _order = new Order[1024];
    private bool _warnedNoFont;
    // the fonts (one per pixel size) and texts whose glyphs were made ahead
    private readonly HashSet<(DynamicSpriteFont font, string glyphs)> _warmed = new();

    public DrawListRenderer(FontLibrary fonts, bool ownsFonts = false)
    {
        _fonts = fonts;
        _ownsFonts = ownsFonts;
    }

    public FontLibrary Fonts => _fonts;

    /// <summary>Draw calls of the last frame.</summary>
    public int LastDrawCalls => _batch?.DrawCalls ?? 0;

    /// <summary>Textures currently held on the GPU.</summary>
    public int UploadedTextures => _textures?.Count ?? 0;

    /// <summary>Bytes of the textures currently held on the GPU.</summary>
    public long UploadedBytes => _textures?.Bytes ?? 0;

    public void FrameSkipped(World world) => _textures?.FrameSkipped();

    public void Initialize(GraphicsDevice device)
    {
        _device = device;
        _batch = new QuadBatch(device);
        _textures = new GpuTextures(device);
    }

    public void Render(World world, GraphicsDevice device) => Render(world, device, withOverlays: true);

    /// <summary>The frame without the platform's overlays (advertisements, camera preview).</summary>
    public void RenderForCapture(World world, GraphicsDevice device) => Render(world, device, withOverlays: false);

    private void Render(World world, GraphicsDevice device, bool withOverlays)
    {
        // The fields are also null after Dispose, so a later render builds them again here.
        if (_batch is null || _textures is null || !ReferenceEquals(device, _device)) Initialize(device);
        var list = world.DrawList;
        // a host that forgot to switch the list on gets drawing from the next frame
        list.Enabled = true;
        var commands = list.Commands;
        var viewport = device.Viewport;
        var batch = _batch!;
        batch.Begin(viewport.Width, viewport.Height);

        int worldCount = SortWorld(commands);
        var toScreen = list.WorldToScreen;
        for (int i = 0; i < worldCount; i++)
        {
            ref readonly var c = ref commands[_order[i].Index];
            if (withOverlays || !c.Overlay) Draw(world, in c, in toScreen);
        }
        var identity = System.Numerics.Matrix3x2.Identity;
        for (int i = 0; i < commands.Length; i++)
            if (commands[i].Space == DrawSpace.Screen && (withOverlays || !commands[i].Overlay)) Draw(world, in commands[i], in identity);

        batch.End();
        _textures!.EndFrame();
    }

    /// <summary>
    /// Collects the world commands into _order and returns how many there are. Indices are sorted
    /// instead of the commands, which stay where they are in the read-only span.
    /// </summary>
    private int SortWorld(ReadOnlySpan<DrawCommand> commands)
    {
        // At least doubling keeps reallocations rare: 1500 commands against 1024 slots give 2048,
        // while 5000 give exactly 5000.
        if (_order.Length < commands.Length) _order = new Order[Math.Max(commands.Length, _order.Length * 2)];
        int n = 0;
        bool sorted = true;
        for (int i = 0; i < commands.Length; i++)
        {
            if (commands[i].Space != DrawSpace.World) continue;
            var o = new Order(commands[i].SortKey, commands[i].Sequence, i);
            // Comparing each entry with the one before it is enough to prove the whole run
            // ordered, and a list submitted in order then skips the sort.
            if (n > 0 && o.CompareTo(_order[n - 1]) < 0) sorted = false;
            _order[n++] = o;
        }
        if (!sorted) Array.Sort(_order, 0, n);
        return n;
    }

    private void Draw(World world, in DrawCommand c, in System.Numerics.Matrix3x2 m)
    {
        var batch = _batch!;
        // A clip without positive width and height means no clipping. It is set for each command,
        // so one command's clip cannot carry over to the next.
        batch.SetClip(c.Clip.Z > 0 && c.Clip.W > 0
            ? new Rectangle((int)MathF.Floor(c.Clip.X), (int)MathF.Floor(c.Clip.Y), (int)MathF.Ceiling(c.Clip.Z), (int)MathF.Ceiling(c.Clip.W))
            : null);
        if (c.Kind == DrawKind.Quad) DrawQuad(in c, in m);
        else DrawText(world, in c, in m);
    }

    private void DrawQuad(in DrawCommand c, in System.Numerics.Matrix3x2 m)
    {
        var texture = c.Texture ?? Engine.Rendering.Texture.White;
        var gpu = _textures!.Get(texture);
        // Source is a rectangle in texels (x, y, width, height), turned into 0 to 1 coordinates.
        // On a texture 256 wide, x 64 and width 32 give u from 0.25 to 0.375.
        float iw = 1f / texture.Width, ih = 1f / texture.Height;
        float u0 = c.Source.X * iw, v0 = c.Source.Y * ih;
        float u1 = (c.Source.X + c.Source.Z) * iw, v1 = (c.Source.Y + c.Source.W) * ih;
        var c0 = Premultiply(c.Color);
        XnaColor c1 = c0, c2 = c0, c3 = c0;
        if (c.CornerColors)
        {
            c1 = Premultiply(c.Color1);
            c2 = Premultiply(c.Color2);
            c3 = Premultiply(c.Color3);
        }
        // The corners run around the quad, P0 to P3, and must keep pace with the texture corners:
        // swapping two would twist or mirror the image.
        _batch!.Add(gpu,
            new VertexPositionColorTexture(Point(c.P0, m), c0, new Vector2(u0, v0)),
            new VertexPositionColorTexture(Point(c.P1, m), c1, new Vector2(u1, v0)),
            new VertexPositionColorTexture(Point(c.P2, m), c2, new Vector2(u1, v1)),
            new VertexPositionColorTexture(Point(c.P3, m), c3, new Vector2(u0, v1)));
    }

    private void DrawText(World world, in DrawCommand c, in System.Numerics.Matrix3x2 m)
    {
        // Skipped only when fill and outline are both invisible, so text with a clear fill can
        // still show its outline.
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0 || c.Color.A <= 0 && c.OutlineColor.A <= 0) return;
        // pixels per unit of the command's space, and the on-screen angle (clockwise, y down)
        float pixels = c.Space == DrawSpace.World ? MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22) : 1f;
        float angle;
        if (c.Space == DrawSpace.World)
        {
            // TransformNormal ignores the camera's translation, leaving only direction. If the
            // matrix flips y, a rotation of π/2 becomes a vector pointing up the screen and the
            // angle is -π/2, the same sign change the screen branch makes.
            var dir = NVector2.TransformNormal(new NVector2(MathF.Cos(c.Rotation), MathF.Sin(c.Rotation)), m);
            angle = MathF.Atan2(dir.Y, dir.X);
        }
        else angle = -c.Rotation;
        // Fonts come in whole pixel sizes and scale makes up the difference: 12.4 pixels gives the
        // size 12 font and a scale of about 1.033.
        var font = _fonts.Get(c.Font, c.FontSize * pixels, out float scale);
        if (font is null)
        {
            if (!_warnedNoFont) world.Log.Error("Text cannot be drawn: no font is loaded.");
            _warnedNoFont = true;
            return;
        }
        if (c.WarmGlyphs is { Length: > 0 } warm) WarmUp(font, warm);
        var anchor = NVector2.Transform(c.P0, m);
        var state = new LineState
        {
            Renderer = this, Font = font, Scale = scale, Angle = angle, Anchor = new Vector2(anchor.X, anchor.Y),
            Align = c.Align, LineHeight = font.LineHeight,
        };
        float outline = c.OutlineWidth * pixels;
        if (outline > 0.01f && c.OutlineColor.A > 0)
        {
            state.Color = Premultiply(c.OutlineColor);
            // eight copies around the glyphs make the outline; a wider one gets a second ring
            int rings = outline > 3f ? 2 : 1;
            for (int ring = 1; ring <= rings; ring++)
            {
                // An outline of 4 pixels gets rings at radius 2 and 4; one of 3 or less gets a
                // single ring at its full width.
                float r = outline * ring / rings;
                for (int k = 0; k < 8; k++)
                {
                    // Copies sit 45 degrees apart, and the second ring is turned by 22.5 degrees
                    // so its copies fall between those of the first.
                    float a = k * MathF.PI / 4 + (ring - 1) * MathF.PI / 8;
                    state.Offset = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
                    TextLayout.ForEachLine(c.Text, ref state, DrawLine);
                }
            }
        }
        // The fill goes last, at the anchor itself, so it covers the inner part of the outline
        // copies.
        state.Offset = Vector2.Zero;
        state.Color = Premultiply(c.Color);
        TextLayout.ForEachLine(c.Text, ref state, DrawLine);
    }

    /// <summary>Draws a text's later characters once, unseen, so their glyphs are in the font's atlas before they show.</summary>
    private void WarmUp(DynamicSpriteFont font, string glyphs)
    {
        // Text commands come back every frame, so the set lets each pair of font and string
        // through once.
        if (!_warmed.Add((font, glyphs))) return;
        font.DrawText(_batch!, glyphs, Vector2.Zero, XnaColor.Transparent);
    }

    /// <summary>
    /// Passed by reference through TextLayout, so the callback can be one static delegate that
    /// captures nothing and is not allocated per text.
    /// </summary>
    private struct LineState
    {
        public DrawListRenderer Renderer;
        public DynamicSpriteFont Font;
        public float Scale, Angle;
        public Vector2 Anchor, Offset;
        public TextAlign Align;
        public int LineHeight;
        public XnaColor Color;
    }

    private static readonly TextLayout.LineAction<LineState> DrawLine = static (ref LineState s, StringSegment line, int index) =>
    {
        if (line.Length == 0) return;
        // Left-aligned lines start at the anchor and need no width, which saves measuring them.
        float width = s.Align == TextAlign.Left ? 0 : TextLayout.Width(s.Font, line);
        float x = s.Align switch { TextAlign.Center => width / 2, TextAlign.Right => width, _ => 0 };
        var origin = new Vector2(x, -index * s.LineHeight);
        s.Font.DrawText(s.Renderer._batch!, line, s.Anchor + s.Offset, s.Color, s.Angle, origin, new Vector2(s.Scale));
    };

    private static Vector3 Point(NVector2 p, in System.Numerics.Matrix3x2 m)
    {
        var s = NVector2.Transform(p, m);
        return new Vector3(s.X, s.Y, 0);
    }

    /// <summary>A straight colour as premultiplied bytes, the form the blend state expects.</summary>
    internal static XnaColor Premultiply(EngineColor c)
    {
        // Channels are clamped before multiplying, so no colour exceeds its alpha: red 1 at alpha
        // 0.5 becomes red 0.5.
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    private readonly record struct Order(long Key, int Sequence, int Index) : IComparable<Order>
    {
        /// <summary>
        /// Array.Sort is not stable, so the sequence number decides between equal keys and keeps
        /// them in submission order.
        /// </summary>
        public int CompareTo(Order other)
        {
            int k = Key.CompareTo(other.Key);
            return k != 0 ? k : Sequence.CompareTo(other.Sequence);
        }
    }

    public void Dispose()
    {
        _batch?.Dispose();
        _textures?.Dispose();
        if (_ownsFonts) _fonts.Dispose();
        // Clearing the references makes the draw call and texture counters read 0 from here on.
        _batch = null;
        _textures = null;
    }
}
