using Microsoft.Xna.Framework.Graphics;
using EngineTexture = Engine.Rendering.Texture;

namespace Engine.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's textures, uploaded on first use and again when a texture's version
/// or size changes. Copies unused for a while are released, and so are those of textures that let
/// their pixels go.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private sealed class Entry
    {
        public required Texture2D Gpu;
        public required EngineTexture Source;
        public int Version;
        public long LastUsed;
    }

    private readonly GraphicsDevice _device;
    private readonly Dictionary<int, Entry> _entries = new();
    private readonly List<int> _stale = new();
    private long _frame;
    private int _skipped;

    /// <summary>Frames a copy may go unused before it is released (about half a minute at 60 fps).</summary>
    public int KeepFrames { get; set; } = 1800;

    public GpuTextures(GraphicsDevice device) => _device = device;

    public int Count => _entries.Count;

    /// <summary>Bytes of the copies held (4 a pixel).</summary>
    public long Bytes
    {
        get
        {
            long bytes = 0;
            foreach (var e in _entries.Values) bytes += 4L * e.Gpu.Width * e.Gpu.Height;
            return bytes;
        }
    }

    public Texture2D Get(EngineTexture texture)
    {
        if (_entries.TryGetValue(texture.Id, out var e))
        {
            if (e.Version != texture.Version || e.Gpu.Width != texture.Width || e.Gpu.Height != texture.Height)
            {
                if (e.Gpu.Width != texture.Width || e.Gpu.Height != texture.Height)
                {
                    e.Gpu.Dispose();
                    e.Gpu = new Texture2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color);
                }
                e.Gpu.SetData(texture.Pixels);
                e.Version = texture.Version;
            }
            e.LastUsed = _frame;
            return e.Gpu;
        }
        var gpu = new Texture2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color);
        gpu.SetData(texture.Pixels);
        _entries[texture.Id] = new Entry { Gpu = gpu, Source = texture, Version = texture.Version, LastUsed = _frame };
        return gpu;
    }

    /// <summary>Ends a frame; now and then releases copies nobody drew for <see cref="KeepFrames"/> frames.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        // a copy whose texture let its pixels go (its level went) goes as soon as nothing draws it
        foreach (var (id, e) in _entries)
            if (_frame - e.LastUsed > KeepFrames || (!e.Source.HasPixels && _frame - e.LastUsed > 2)) _stale.Add(id);
        ReleaseStale();
    }

    /// <summary>
    /// A frame the window did not paint. A still screen paints nothing for as long as it stays
    /// still, so now and then the copies of textures that let their pixels go and that the picture
    /// on screen does not show are released here too: a gone level's pictures do not wait for the
    /// next change on screen.
    /// </summary>
    public void FrameSkipped()
    {
        if (++_skipped % 60 != 0) return;
        // the screen shows what the last painted frame drew, the frame before _frame
        foreach (var (id, e) in _entries)
            if (!e.Source.HasPixels && e.LastUsed < _frame - 1) _stale.Add(id);
        ReleaseStale();
    }

    private void ReleaseStale()
    {
        foreach (var id in _stale)
        {
            _entries[id].Gpu.Dispose();
            _entries.Remove(id);
        }
        if (_stale.Count > 0) NativeHeap.Trim();
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) e.Gpu.Dispose();
        _entries.Clear();
    }
}
