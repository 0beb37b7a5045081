using Engine;
using Engine.Rendering;

namespace Brevanto;

/// <summary>Sets the own material colour of a list of sprite renderers (the lose tint of the level art).</summary>
public static class SpriteTint
{
    /// <summary>Gives every renderer that is still alive its own material in <paramref name="color"/>; missing entries are skipped.</summary>
    public static void Apply(SpriteRenderer?[]? renderers, Color color)
    {
        if (renderers is null) return;
        foreach (var r in renderers)
            if (r.IsAlive()) r.Material.Color = color;
    }
}
