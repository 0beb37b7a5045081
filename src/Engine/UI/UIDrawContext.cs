using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>What a graphic needs to draw itself this frame: its frame, the inherited alpha and tint, and the draw list.</summary>
public readonly struct UIDrawContext
{
    internal UIDrawContext(DrawList list, in UIFrame frame, float alpha, Color tint, float unscaledDeltaTime)
    {
        List = list;
        Frame = frame;
        Alpha = alpha;
        Tint = tint;
        UnscaledDeltaTime = unscaledDeltaTime;
    }

    public DrawList List { get; }
    public UIFrame Frame { get; }
    /// <summary>Product of the canvas groups above.</summary>
    public float Alpha { get; }
    /// <summary>Colour the branch is multiplied with (a disabled button greys its branch).</summary>
    public Color Tint { get; }
    public float UnscaledDeltaTime { get; }

    /// <summary>A colour as it is drawn here: tinted, with the inherited alpha.</summary>
    public Color Modulate(Color c)
    {
        var t = c * Tint;
        return t with { A = t.A * Alpha };
    }

    /// <summary>A quad given by its corners in local canvas units (top left, top right, bottom right, bottom left).</summary>
    public void Quad(Texture? texture, Vector4 source, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft, Color color)
    {
        var f = Frame;
        List.Quad(DrawSpace.Screen, texture, source, f.ToScreen(topLeft), f.ToScreen(topRight), f.ToScreen(bottomRight), f.ToScreen(bottomLeft), color);
    }

    /// <summary>An axis-aligned local rectangle (x, y of its lower left corner, width, height) showing <paramref name="source"/>.</summary>
    public void Rect(Texture? texture, Vector4 source, Vector4 rect, Color color)
    {
        if (rect.Z <= 0 || rect.W <= 0) return;
        float x0 = rect.X, y0 = rect.Y, x1 = rect.X + rect.Z, y1 = rect.Y + rect.W;
        Quad(texture, source, new(x0, y1), new(x1, y1), new(x1, y0), new(x0, y0), color);
    }
}
