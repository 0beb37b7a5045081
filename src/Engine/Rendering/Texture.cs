namespace Engine.Rendering;

/// <summary>
/// A picture in main memory: premultiplied RGBA, 4 bytes a pixel, rows from the top. The desktop
/// backend uploads it to the GPU on first use and again whenever <see cref="Version"/> changes.
/// A texture drawn from a source (an SVG) makes its pixels on first use and can let them go when
/// nothing shows it any more; they are made again if it is shown again.
/// </summary>
public sealed class Texture
{
    private static int _nextId;

    private readonly object _gate = new();
    private Func<byte[]>? _render;
    private byte[]? _pixels;

    public Texture(string name, int width, int height, byte[]? pixels = null) : this(name, width, height)
    {
        _pixels = pixels ?? new byte[width * height * 4];
        if (_pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(pixels));
    }

    /// <summary>A texture whose pixels <paramref name="render"/> makes on first use (and again after <see cref="ReleasePixels"/>).</summary>
    public Texture(string name, int width, int height, Func<byte[]> render) : this(name, width, height)
        => _render = render ?? throw new ArgumentNullException(nameof(render));

    private Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public byte[] Pixels
    {
        get
        {
            var pixels = Volatile.Read(ref _pixels);
            if (pixels is not null) return pixels;
            lock (_gate)
            {
                if (_pixels is not null) return _pixels;
                var made = _render!();
                if (made.Length != Width * Height * 4) throw new InvalidOperationException($"The texture {Name} was drawn at the wrong size.");
                Volatile.Write(ref _pixels, made);
                return made;
            }
        }
    }

    /// <summary>Whether the pixels are in memory now (a drawn texture lets them go while unused).</summary>
    public bool HasPixels => Volatile.Read(ref _pixels) is not null;

    /// <summary>Whether the pixels can be let go and made again.</summary>
    public bool CanRelease => _render is not null;

    /// <summary>Lets a drawn texture's pixels go; the bytes freed (0 for a texture that owns its pixels).</summary>
    public long ReleasePixels()
    {
        if (_render is null) return 0;
        lock (_gate)
        {
            if (_render is null || _pixels is null) return 0;
            long bytes = _pixels.LongLength;
            Volatile.Write(ref _pixels, null);
            return bytes;
        }
    }

    /// <summary>Bumped by <see cref="MarkChanged"/>; the backend re-uploads when it differs.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>Replaces the picture (a camera frame of another size, say).</summary>
    public void Replace(int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(pixels));
        lock (_gate)
        {
            Width = width;
            Height = height;
            _render = null;
            Volatile.Write(ref _pixels, pixels);
        }
        Version++;
    }

    /// <summary>A 1×1 opaque white texture, for flat colour quads.</summary>
    public static Texture White { get; } = new("white", 1, 1, [255, 255, 255, 255]);
}
