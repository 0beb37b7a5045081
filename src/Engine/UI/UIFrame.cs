using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Where an interface element sits this frame: its rectangle in its own local space (canvas units,
/// y up, origin at the pivot) and the matrix from that space to window pixels (origin top left, y down).
/// </summary>
public readonly struct UIFrame
{
    public UIFrame(Matrix3x2 localToScreen, Vector4 rect)
    {
        LocalToScreen = localToScreen;
        Rect = rect;
    }

    public Matrix3x2 LocalToScreen { get; }

    /// <summary>x and y of the lower left corner, then width and height, in local canvas units.</summary>
    public Vector4 Rect { get; }

    public float XMin => Rect.X;
    public float YMin => Rect.Y;
    public float XMax => Rect.X + Rect.Z;
    public float YMax => Rect.Y + Rect.W;
    public Vector2 Size => new(Rect.Z, Rect.W);
    public Vector2 Center => new(Rect.X + Rect.Z * 0.5f, Rect.Y + Rect.W * 0.5f);

    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, LocalToScreen);

    /// <summary>Window point to local space; false when the element is squashed to nothing (scale 0).</summary>
    public bool TryToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    public bool Contains(Vector2 screen)
    {
        if (Rect.Z <= 0 || Rect.W <= 0 || !TryToLocal(screen, out var p)) return false;
        return p.X >= XMin && p.X <= XMax && p.Y >= YMin && p.Y <= YMax;
    }

    /// <summary>Corners in window pixels: top left, top right, bottom right, bottom left of the element.</summary>
    public void Corners(out Vector2 topLeft, out Vector2 topRight, out Vector2 bottomRight, out Vector2 bottomLeft)
    {
        topLeft = ToScreen(new Vector2(XMin, YMax));
        topRight = ToScreen(new Vector2(XMax, YMax));
        bottomRight = ToScreen(new Vector2(XMax, YMin));
        bottomLeft = ToScreen(new Vector2(XMin, YMin));
    }

    /// <summary>The axis-aligned window rectangle (x, y, width, height) that holds the element.</summary>
    public Vector4 ScreenBounds()
    {
        Corners(out var a, out var b, out var c, out var d);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Vector4(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>Window pixels per canvas unit along the element's vertical axis.</summary>
    public float ScreenScale => new Vector2(LocalToScreen.M21, LocalToScreen.M22).Length();

    /// <summary>Clockwise angle in radians of the element's x axis on screen.</summary>
    public float ScreenRotation => MathF.Atan2(LocalToScreen.M12, LocalToScreen.M11);

    /// <summary>The frame of a whole canvas: <paramref name="size"/> canvas units, centred on the window.</summary>
    public static UIFrame ForCanvas(Vector2 size, float scale, int screenWidth, int screenHeight)
        => new(new Matrix3x2(scale, 0, 0, -scale, screenWidth * 0.5f, screenHeight * 0.5f),
               new Vector4(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y));
}
