using Engine;
using Engine.Rendering;
using Engine.Tweens;

namespace Brevanto;

/// <summary>Darkens a level's art when it is lost: each renderer's own material takes the tint.</summary>
public static class LoseTint
{
    /// <summary>The tint of lost levels unless a level says otherwise (#4A4E69).</summary>
    public static readonly Color Default = Color.FromHex("#4A4E69");

    public static void Apply(SpriteRenderer?[]? renderers, Color color)
    {
        if (renderers is null) return;
        foreach (var r in renderers)
            if (r.IsAlive()) r.Material.Color = color;
    }
}
