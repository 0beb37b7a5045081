using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using VisualFlow;

namespace Brevanto;

/// <summary>
/// The parts of a level the player must see or touch: objects that can be dragged, tapped or
/// dropped on (colliders, target areas, draggables) and the bars of the timing levels. Used to
/// keep the camera preview off them and to check that no interface button covers one.
/// </summary>
public static class PlayElements
{
    /// <summary>A collider larger than this on either side is ground, a wall or a backdrop, not a thing to touch.</summary>
    public const float ThingSize = 5f;

    /// <summary>A drop or drag area larger than this is a region of the scene (a sky to drag out of).</summary>
    public static readonly Vector2 RegionSize = new(10f, 12f);

    /// <summary>Adds the world-space box of each active play element under <paramref name="root"/>.</summary>
    public static void Collect(GameObject root, List<Bounds> into)
    {
        foreach (var t in root.GetComponentsInChildren<Transform>())
        {
            var go = t.GameObject;
            if (go.GetComponent<BaseArea>() is { } area)
            {
                if (area.Collider is { Enabled: true } c && Within(c.Bounds, RegionSize)) into.Add(c.Bounds);
            }
            else if (go.GetComponent<Draggable>() is not null || go.GetComponent<FingerSelectable>() is not null)
            {
                if (go.GetComponent<Collider2D>() is { Enabled: true } c) into.Add(c.Bounds);
                else if (ArtOf(go) is { } art) into.Add(art);
            }
            else if (go.GetComponent<Collider2D>() is { Enabled: true, IsTrigger: false } c && Within(c.Bounds, new Vector2(ThingSize)))
                into.Add(c.Bounds);
            else if ((go.GetComponent<MovingItem>() is not null || go.GetComponent<MovingHorizontal>() is not null) && ArtOf(go) is { } moving)
                into.Add(moving);
        }
        foreach (var timing in root.GetComponentsInChildren<TimingHorizontal>())
            if (timing._target?.Parent is { } bar && ArtOf(bar.GameObject) is { } barArt)
                into.Add(barArt);
    }

    private static bool Within(Bounds b, Vector2 size) => b.Size.X <= size.X && b.Size.Y <= size.Y;

    /// <summary>The box around every active sprite drawn by the object and its children, if any.</summary>
    public static Bounds? ArtOf(GameObject go)
    {
        Bounds? box = null;
        foreach (var r in go.GetComponentsInChildren<SpriteRenderer>())
        {
            if (!r.Enabled || r.Sprite is null) continue;
            var b = r.Bounds;
            box = box is { } sofar ? sofar.Encapsulate(b) : b;
        }
        return box;
    }

    /// <summary>A world box as a screen rectangle (x, y from the top-left, width, height) through the camera.</summary>
    public static Vector4 ToScreen(Camera camera, Bounds box)
    {
        var a = camera.WorldToScreenPoint(box.Min);
        var b = camera.WorldToScreenPoint(box.Max);
        float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X), y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y, b.Y);
        return new Vector4(x0, y0, x1 - x0, y1 - y0);
    }
}
