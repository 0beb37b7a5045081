using Engine;
using Engine.Rendering;
using Engine.Tweens;

namespace Brevanto;

/// <summary>
/// Darkens a lost level: the whole scene takes the tint, each renderer through its own material,
/// so every level fails the same way whichever of its parts a list names.
/// </summary>
public static class LoseTint
{
    /// <summary>The tint of lost levels unless a level says otherwise (#4A4E69).</summary>
    public static readonly Color Default = Color.FromHex("#4A4E69");

    /// <summary>Tints the listed renderers and the rest of the level scene they (or the caller) belong to.</summary>
    public static void Apply(SpriteRenderer?[]? renderers, Color color) => Apply(null, renderers, color);

    public static void Apply(Component? owner, SpriteRenderer?[]? renderers, Color color)
    {
        LevelManager? level = owner.IsAlive() ? owner.GameObject.GetComponentInParent<LevelManager>() : null;
        if (renderers is not null)
            foreach (var r in renderers)
            {
                if (!r.IsAlive()) continue;
                r.Material.Color = color;
                level ??= r.GameObject.GetComponentInParent<LevelManager>();
            }
        if (level.IsAlive()) ApplyScene(level, color);
    }

    /// <summary>
    /// Every renderer now showing in the level takes the tint, except effects that keep their colour
    /// and the renderers a controller darkens in its own way (those would come out twice as dark).
    /// </summary>
    public static void ApplyScene(LevelManager level, Color color)
    {
        level.MarkTinted();
        var own = level as ITintsItsOwn;
        foreach (var r in level.GameObject.GetComponentsInChildren<Renderer>())
            if (r.GameObject.GetComponentInParent<KeepColour>() is null && own?.TintsItself(r) != true)
                r.Material.Color = color;
    }
}

/// <summary>A lose ending or mechanic whose tint comes at a moment of its own, after the failure.</summary>
public interface ITintsLater
{
    bool TintsLater { get; }
}

/// <summary>A level controller that darkens some of its renderers itself (through their colour) when lost.</summary>
public interface ITintsItsOwn
{
    bool TintsItself(Renderer renderer);
}

/// <summary>Marks an effect (an explosion, a splash) that stays bright when the level around it is tinted.</summary>
public class KeepColour : Behaviour;
