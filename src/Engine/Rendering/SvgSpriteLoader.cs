using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Xml;
using SkiaSharp;
using Svg.Skia;

namespace Engine.Rendering;

/// <summary>
/// Turns SVG files into sprites. The file is parsed at once (so a broken file is found at load
/// time) and rasterised on first use of the texture. Parsed files are shared by every world of
/// the process and read again when the file changes.
/// </summary>
internal static class SvgSpriteLoader
{
    /// <summary>Largest texture side a sprite is rasterised to; bigger art is rasterised coarser.</summary>
    public const int MaxTextureSide = 4096;

    private sealed record Entry(DateTime Stamp, long Length, Sprite? Sprite, string? Error);

    private static readonly ConcurrentDictionary<(string path, float scale, float ppu), Entry> Cache = new();

    /// <summary>Loads a sprite from an SVG file; on failure returns null with the reason.</summary>
    public static Sprite? Load(string path, string name, float textureScale, float pixelsPerUnit, out string? error)
    {
        var file = new FileInfo(path);
        if (!file.Exists)
        {
            error = $"no file {path}";
            return null;
        }
        var key = (file.FullName, textureScale, pixelsPerUnit);
        if (Cache.TryGetValue(key, out var cached) && cached.Stamp == file.LastWriteTimeUtc && cached.Length == file.Length)
        {
            error = cached.Error;
            return cached.Sprite;
        }
        var entry = Parse(file, name, textureScale, pixelsPerUnit);
        Cache[key] = entry;
        error = entry.Error;
        return entry.Sprite;
    }

    /// <summary>The parsed files' pictures whose pixels are in memory now, with their size.</summary>
    internal static IEnumerable<(string name, long bytes)> Resident()
    {
        foreach (var (key, entry) in Cache)
            // sized from its dimensions: reading the pixels of one let go meanwhile would draw it again
            if (entry.Sprite is { IsTextureLoaded: true } sprite)
                yield return (Path.GetRelativePath(AppContext.BaseDirectory, key.path), 4L * sprite.Texture.Width * sprite.Texture.Height);
    }

    /// <summary>Sprite art is a page of shapes; a file this big is a mistake.</summary>
    public const int MaxFileBytes = 8 * 1024 * 1024;

    // only a plain file, read whole within the limit: a pipe or a device in the sprites folder is refused
    private static byte[] ReadBytes(string path)
    {
        var read = OutsideFile.Read(path, MaxFileBytes);
        return read.Ok ? read.Bytes : throw new IOException(read.Reason);
    }

    private static Entry Parse(FileInfo file, string name, float textureScale, float pixelsPerUnit)
    {
        try
        {
            var bytes = ReadBytes(file.FullName);
            var (pivot, sized) = ReadRoot(new MemoryStream(bytes, writable: false));
            if (!sized) return Failed(file, "the SVG has no size (give it a viewBox or width and height)");
            var svg = SKSvg.CreateFromStream(new MemoryStream(bytes, writable: false));
            var picture = svg.Picture;
            if (picture is null) return Failed(file, "the SVG has no drawable content");
            var cull = picture.CullRect;
            if (!(cull.Width > 0 && cull.Height > 0)) return Failed(file, "the SVG has no size (give it a viewBox or width and height)");

            var size = new Vector2(cull.Width, cull.Height);
            float scale = Math.Min(textureScale, MaxTextureSide / Math.Max(size.X, size.Y));
            int w = Math.Max(1, (int)MathF.Ceiling(size.X * scale - 0.01f));
            int h = Math.Max(1, (int)MathF.Ceiling(size.Y * scale - 0.01f));
            // the parsed file draws the first time; when the pixels were let go, the file is read again
            SKSvg? parsed = svg;
            var path = file.FullName;
            var texture = new Lazy<Texture>(() => new Texture(name, w, h, () => Rasterise(Interlocked.Exchange(ref parsed, null), path, cull, w, h)),
                LazyThreadSafetyMode.ExecutionAndPublication);
            var sprite = new Sprite(name, size, pivot, pixelsPerUnit, w / size.X, new Vector4(0, 0, w, h), texture);
            return new Entry(file.LastWriteTimeUtc, file.Length, sprite, null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Failed(file, $"the SVG could not be read ({e.GetType().Name}: {e.Message})");
        }
    }

    private static Entry Failed(FileInfo file, string error) => new(file.LastWriteTimeUtc, file.Length, null, error);

    private static byte[] Rasterise(SKSvg? parsed, string path, SKRect cull, int width, int height)
    {
        var svg = parsed;
        try { svg ??= SKSvg.CreateFromStream(new MemoryStream(ReadBytes(path), writable: false)); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"The sprite {path} cannot be drawn again ({e.Message}); it shows empty.");
            return new byte[width * height * 4];
        }
        if (svg.Picture is null)
        {
            svg.Dispose();
            Log.Warning($"The sprite {path} has no drawable content any more; it shows empty.");
            return new byte[width * height * 4];
        }
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / cull.Width, height / cull.Height);
            canvas.Translate(-cull.Left, -cull.Top);
            canvas.DrawPicture(svg.Picture);
            canvas.Flush();
        }
        var pixels = bitmap.Bytes;
        svg.Dispose();
        return pixels;
    }

    /// <summary>
    /// The root element: whether it states a size (viewBox, or width and height), and its optional
    /// data-pivot="x y" (fractions from the bottom left; the centre otherwise).
    /// </summary>
    private static (Vector2 pivot, bool sized) ReadRoot(Stream content)
    {
        using var reader = XmlReader.Create(content, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
        while (reader.Read())
        {
            if (reader.NodeType != XmlNodeType.Element) continue;
            bool sized = reader.GetAttribute("viewBox") is not null || (reader.GetAttribute("width") is not null && reader.GetAttribute("height") is not null);
            var value = reader.GetAttribute("data-pivot");
            if (value is null) return (new Vector2(0.5f), sized);
            var parts = value.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 2
                && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
                return (new Vector2(x, y), sized);
            throw new FormatException($"data-pivot \"{value}\" is not two numbers");
        }
        return (new Vector2(0.5f), false);
    }
}
