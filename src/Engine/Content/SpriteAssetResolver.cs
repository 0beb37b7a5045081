/*
 * Resolves Sprite fields through the world's sprite library, with that world entered for the
 * length of the load.
 */
using Engine.Rendering;

namespace Engine.Content;

/// <summary>Sprite fields take a sprite name from the world's sprite library ("level01/apple").</summary>
internal sealed class SpriteAssetResolver(World world) : IAssetResolver
{
    public bool CanResolve(Type fieldType) => fieldType == typeof(Sprite);

    public bool TryResolve(Type fieldType, string name, out object? asset, out string error)
    {
        var library = world.Module<SpriteLibrary>();
        Sprite? sprite;
        using (world.Enter()) sprite = library.Load(name);
        asset = sprite;
        if (sprite is not null) { error = ""; return true; }
        // The path is built only after a failed load, to tell an unreadable file from a missing
        // one; a name already ending in .svg gets no second extension.
        var file = Path.Combine(library.Root, name.Replace('\\', '/') + (name.EndsWith(".svg", StringComparison.OrdinalIgnoreCase) ? "" : ".svg"));
        error = File.Exists(file) ? $"sprite '{name}' is not a readable SVG" : $"no sprite '{name}' (sprites/{name}.svg)";
        return false;
    }
}
