using System.Numerics;

namespace Engine.UI;

/// <summary>The rectangle arithmetic shared by drawing, hit testing and queries.</summary>
public static class UILayout
{
    /// <summary>
    /// The frame of an object under a canvas, computed now through its parent chain (layout groups on
    /// the way are applied first), or null when the object is not under any canvas.
    /// </summary>
    public static UIFrame? FrameOf(GameObject go)
    {
        var parent = go.Transform.Parent;
        if (parent is not null && FrameOf(parent.GameObject) is { } pf)
        {
            if (parent.GameObject.GetComponent<LayoutGroup>() is { Enabled: true } group) group.Arrange(pf);
            return ChildFrame(pf, go);
        }
        return go.GetComponent<Canvas>() is { } canvas ? canvas.RootFrame() : null;
    }

    /// <summary>The frame of <paramref name="go"/> inside its parent's frame.</summary>
    public static UIFrame ChildFrame(in UIFrame parent, GameObject go)
    {
        var t = go.Transform;
        if (go.GetComponent<LayoutGroup>() is { Enabled: true } group) group.FitSize(parent);
        var r = go.GetComponent<UIRect>();
        Vector2 aMin, aMax, piv, delta;
        if (r is null) { aMin = Vector2.Zero; aMax = Vector2.One; piv = new Vector2(0.5f); delta = Vector2.Zero; }
        else { aMin = r.AnchorMin; aMax = r.AnchorMax; piv = r.Pivot; delta = r.SizeDelta; }

        var p = parent.Rect;
        var minPt = new Vector2(p.X + aMin.X * p.Z, p.Y + aMin.Y * p.W);
        var maxPt = new Vector2(p.X + aMax.X * p.Z, p.Y + aMax.Y * p.W);
        var size = maxPt - minPt + delta;
        var lp = t.LocalPosition;
        var pos = Vector2.Lerp(minPt, maxPt, piv) + new Vector2(lp.X, lp.Y);
        var rect = new Vector4(-piv.X * size.X, -piv.Y * size.Y, size.X, size.Y);

        var local = LocalMatrix(t, pos);
        return new UIFrame(local * parent.LocalToScreen, rect);
    }

    /// <summary>The point inside the parent rectangle that the anchored position is measured from.</summary>
    public static Vector2 AnchorReference(Vector4 parentRect, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        var minPt = new Vector2(parentRect.X + anchorMin.X * parentRect.Z, parentRect.Y + anchorMin.Y * parentRect.W);
        var maxPt = new Vector2(parentRect.X + anchorMax.X * parentRect.Z, parentRect.Y + anchorMax.Y * parentRect.W);
        return Vector2.Lerp(minPt, maxPt, pivot);
    }

    /// <summary>Scale, then the rotation seen from the front (a half turn about y mirrors), then the pivot's place.</summary>
    private static Matrix3x2 LocalMatrix(Transform t, Vector2 pos)
    {
        var s = t.LocalScale;
        var q = t.LocalRotation;
        Matrix3x2 m;
        if (q.IsIdentity)
            m = new Matrix3x2(s.X, 0, 0, s.Y, pos.X, pos.Y);
        else
        {
            var r = Matrix4x4.CreateFromQuaternion(q);
            m = new Matrix3x2(s.X * r.M11, s.X * r.M12, s.Y * r.M21, s.Y * r.M22, pos.X, pos.Y);
        }
        return m;
    }

    /// <summary>The root canvas an object is drawn on, or null.</summary>
    public static Canvas? RootCanvasOf(GameObject go)
    {
        Canvas? found = null;
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    /// <summary>Intersection of two window rectangles (x, y, width, height); zero width means "no clip".</summary>
    internal static Vector4 IntersectClip(Vector4 a, Vector4 b)
    {
        if (a.Z <= 0) return b;
        if (b.Z <= 0) return a;
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Z, b.X + b.Z), y1 = MathF.Min(a.Y + a.W, b.Y + b.W);
        // an empty intersection stays a real (tiny) clip so that nothing shows
        return new Vector4(x0, y0, MathF.Max(x1 - x0, 1e-4f), MathF.Max(y1 - y0, 0f));
    }

    /// <summary>A clip that leaves nothing visible.</summary>
    internal static bool ClipIsEmpty(Vector4 clip) => clip.Z > 0 && (clip.Z < 0.01f || clip.W < 0.01f);

    /// <summary>Whether two window rectangles (x, y, width, height) share any area.</summary>
    internal static bool Overlaps(Vector4 a, Vector4 b)
        => a.X < b.X + b.Z && b.X < a.X + a.Z && a.Y < b.Y + b.W && b.Y < a.Y + a.W;

    internal static bool ClipContains(Vector4 clip, Vector2 p)
        => clip.Z <= 0 || (p.X >= clip.X && p.X <= clip.X + clip.Z && p.Y >= clip.Y && p.Y <= clip.Y + clip.W);
}
