using FontStashSharp;

namespace Engine.Desktop.Rendering;

/// <summary>
/// The game's fonts from content/fonts, by file name without extension ("Quicksand-Bold") or by
/// family ("Quicksand"). Each font falls back to the symbol font for characters it lacks. An
/// unknown name warns once and uses the default font.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string DefaultFile = "Quicksand-Bold";
    public const string FallbackFile = "DejaVuSans-Bold";

    private readonly Dictionary<string, FontSystem> _byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _reported = new(StringComparer.OrdinalIgnoreCase);
    private readonly Logger _log;
    private readonly FontSystem? _default;

    public FontLibrary(string folder, Logger log)
    {
        _log = log;
        byte[]? fallback = ReadFont(Path.Combine(folder, FallbackFile + ".ttf"));
        var files = Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder).Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)).Order()
            : Enumerable.Empty<string>();
        foreach (var file in files)
        {
            var bytes = ReadFont(file);
            if (bytes is null) continue;
            var system = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true, TextureWidth = 1024, TextureHeight = 1024 });
            try
            {
                system.AddFont(bytes);
                if (fallback is not null && !Path.GetFileNameWithoutExtension(file).Equals(FallbackFile, StringComparison.OrdinalIgnoreCase))
                    system.AddFont(fallback);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _log.Error($"Font {file} could not be read: {e.Message}.");
                system.Dispose();
                continue;
            }
            var stem = Path.GetFileNameWithoutExtension(file);
            _byName[stem] = system;
            int dash = stem.IndexOf('-');
            if (dash > 0) _byName.TryAdd(stem[..dash], system); // the family name picks its first weight
        }
        _byName.TryGetValue(DefaultFile, out _default);
        _default ??= _byName.Values.FirstOrDefault();
        if (_default is null) _log.Error($"No font found in {folder}; text will not be drawn.");
        else if (fallback is null) _log.Warning($"The symbol font {FallbackFile}.ttf is missing from {folder}; characters the main font lacks will not show.");
    }

    /// <summary>The font for a name; null names, "Default" and unknown names give the default. Null only when no font loaded at all.</summary>
    public FontSystem? Get(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Equals("Default", StringComparison.OrdinalIgnoreCase)) return _default;
        if (_byName.TryGetValue(name, out var font)) return font;
        if (_reported.Add(name)) _log.Warning($"Unknown font \"{name}\"; using {DefaultFile}.");
        return _default;
    }

    /// <summary>The font at a pixel size (rounded to whole pixels so glyphs are cached once per size).</summary>
    public DynamicSpriteFont? Get(string? name, float pixelSize, out float scale)
    {
        var system = Get(name);
        float rounded = MathF.Max(1, MathF.Round(pixelSize));
        scale = pixelSize / rounded;
        return system?.GetFont(rounded);
    }

    private byte[]? ReadFont(string path)
    {
        try { return File.Exists(path) ? File.ReadAllBytes(path) : null; }
        catch (IOException e) { _log.Error($"Font {path} could not be read: {e.Message}."); return null; }
        catch (UnauthorizedAccessException e) { _log.Error($"Font {path} could not be read: {e.Message}."); return null; }
    }

    /// <summary>Set once disposed (with the window that drew with it).</summary>
    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        IsDisposed = true;
        foreach (var f in _byName.Values.Distinct()) f.Dispose();
        _byName.Clear();
    }
}
