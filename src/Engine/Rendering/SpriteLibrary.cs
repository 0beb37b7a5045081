namespace Engine.Rendering;

/// <summary>
/// The sprites of a world, loaded by name from SVG files under content/sprites ("level01/apple"
/// is content/sprites/level01/apple.svg) and kept once loaded. A missing or broken file gives
/// null and one error line per name.
/// </summary>
public sealed class SpriteLibrary : WorldModule
{
    private readonly Dictionary<string, Sprite?> _byName = new(StringComparer.Ordinal);

    /// <summary>Folder the names are relative to; content/sprites by default.</summary>
    public string Root { get; set; } = "";

    /// <summary>
    /// Texture pixels per authored pixel. 1 matches the reference resolution (1080 × 1920, 96 pixels
    /// a unit) exactly, so sprites there are drawn pixel for pixel.
    /// </summary>
    public float TextureScale { get; set; } = 1f;

    protected override void OnAttach(World world)
    {
        if (Root.Length == 0) Root = Path.Combine(world.Paths.ContentRoot, "sprites");
    }

    /// <summary>The sprite of that name, or null (logged once) when its file is missing or broken.</summary>
    public Sprite? Load(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_byName.TryGetValue(name, out var known)) return known;
        var sprite = LoadFresh(name, out var error);
        if (sprite is null) World.Log.Error($"Sprite \"{name}\" could not be loaded: {error}.");
        _byName[name] = sprite;
        return sprite;
    }

    /// <summary>Forgets loaded names, so the next load reads changed files again.</summary>
    public void Clear() => _byName.Clear();

    private Sprite? LoadFresh(string name, out string? error)
    {
        var clean = name.Replace('\\', '/').Trim();
        if (clean.EndsWith(".svg", StringComparison.OrdinalIgnoreCase)) clean = clean[..^4];
        if (clean.Length == 0 || Path.IsPathRooted(clean) || clean.Split('/').Any(p => p is ".." or "." or ""))
        {
            error = "a sprite name is a path inside the sprites folder, like \"level01/apple\"";
            return null;
        }
        var root = Path.GetFullPath(Root);
        var path = Path.GetFullPath(Path.Combine(root, clean + ".svg"));
        if (!path.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            error = "the name leads outside the sprites folder";
            return null;
        }
        return SvgSpriteLoader.Load(path, clean, TextureScale, Sprite.DefaultPixelsPerUnit, out error);
    }
}

/// <summary>Static access to the current world's sprite library.</summary>
public static class Sprites
{
    public static Sprite? Load(string name) => World.Current.Module<SpriteLibrary>().Load(name);
}
