using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Collects textured quads in window pixels and draws them in as few calls as the texture and
/// clip changes allow. Colours are premultiplied, like the textures. Also the sink FontStashSharp
/// draws glyphs into, so text and sprites share one batch and keep their order.
/// </summary>
internal sealed class QuadBatch : IFontStashRenderer2, IDisposable
{
    private const int MaxQuads = 4096;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] _indices = new short[MaxQuads * 6];
    private readonly RasterizerState _plain = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private readonly RasterizerState _clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private Texture2D? _texture;
    private int _quads;
    private Rectangle? _clip;
    private int _width, _height;

    public QuadBatch(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        for (int q = 0, v = 0; q < MaxQuads; q++, v += 4)
        {
            int i = q * 6;
            _indices[i] = (short)v;
            _indices[i + 1] = (short)(v + 1);
            _indices[i + 2] = (short)(v + 2);
            _indices[i + 3] = (short)v;
            _indices[i + 4] = (short)(v + 2);
            _indices[i + 5] = (short)(v + 3);
        }
    }

    public GraphicsDevice GraphicsDevice => _device;

    /// <summary>Draw calls issued since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    public void Begin(int width, int height)
    {
        _width = width;
        _height = height;
        _effect.World = Matrix.Identity;
        _effect.View = Matrix.Identity;
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1);
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        // the scissor box also covers the whole window whenever nothing clips: a clip left on at
        // the end of a frame must not cut the next frame's drawing
        _device.RasterizerState = _plain;
        _device.ScissorRectangle = new Rectangle(0, 0, width, height);
        _clip = null;
        _quads = 0;
        _texture = null;
        DrawCalls = 0;
    }

    /// <summary>Limits what follows to a window rectangle; null draws everywhere.</summary>
    public void SetClip(Rectangle? clip)
    {
        if (clip.HasValue) clip = Rectangle.Intersect(clip.Value, new Rectangle(0, 0, _width, _height));
        if (clip == _clip) return;
        Flush();
        _clip = clip;
        if (clip is { } r)
        {
            _device.RasterizerState = _clipped;
            _device.ScissorRectangle = r;
        }
        else
        {
            _device.RasterizerState = _plain;
            _device.ScissorRectangle = new Rectangle(0, 0, _width, _height);
        }
    }

    /// <summary>Adds a quad given by its corners in order around it (top left, top right, bottom right, bottom left).</summary>
    public void Add(Texture2D texture, in VertexPositionColorTexture tl, in VertexPositionColorTexture tr,
        in VertexPositionColorTexture br, in VertexPositionColorTexture bl)
    {
        if (!ReferenceEquals(texture, _texture) || _quads == MaxQuads)
        {
            Flush();
            _texture = texture;
        }
        int v = _quads * 4;
        _vertices[v] = tl;
        _vertices[v + 1] = tr;
        _vertices[v + 2] = br;
        _vertices[v + 3] = bl;
        _quads++;
    }

    void IFontStashRenderer2.DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        topLeft.Position.Z = topRight.Position.Z = bottomLeft.Position.Z = bottomRight.Position.Z = 0;
        Add(texture, topLeft, topRight, bottomRight, bottomLeft);
    }

    public void Flush()
    {
        if (_quads == 0 || _texture is null) { _quads = 0; return; }
        _effect.Texture = _texture;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quads * 4, _indices, 0, _quads * 2);
        }
        DrawCalls++;
        _quads = 0;
    }

    public void End()
    {
        Flush();
        SetClip(null);
        _texture = null;
    }

    public void Dispose()
    {
        _effect.Dispose();
        _plain.Dispose();
        _clipped.Dispose();
    }
}
