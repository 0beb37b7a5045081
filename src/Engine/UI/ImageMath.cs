using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>The geometry of images: fitted, nine-sliced and partly filled rectangles.</summary>
internal static class ImageMath
{
    /// <summary>The largest rectangle of the given aspect (width / height) inside <paramref name="rect"/>, placed by the pivot.</summary>
    public static Vector4 FitAspect(Vector4 rect, float aspect, Vector2 pivot)
    {
        if (!(aspect > 0) || rect.Z <= 0 || rect.W <= 0) return rect;
        float w = rect.Z, h = rect.W;
        if (w / h > aspect)
        {
            float nw = h * aspect;
            return new Vector4(rect.X + (w - nw) * pivot.X, rect.Y, nw, h);
        }
        float nh = w / aspect;
        return new Vector4(rect.X, rect.Y + (h - nh) * pivot.Y, w, nh);
    }

    /// <summary>
    /// Nine quads: corners keep their size, edges stretch one way, the centre both. Borders are
    /// (left, bottom, right, top) in canvas units and in source pixels; they shrink together when
    /// the rectangle is smaller than the two borders.
    /// </summary>
    public static void Sliced(in UIDrawContext ctx, Texture? tex, Vector4 src, Vector4 rect, Vector4 border, Vector4 borderPx, Color col, bool fillCenter)
    {
        if (rect.Z <= 0 || rect.W <= 0) return;
        float sx = border.X + border.Z, sy = border.Y + border.W;
        if (sx > rect.Z && sx > 0) { float k = rect.Z / sx; border.X *= k; border.Z *= k; }
        if (sy > rect.W && sy > 0) { float k = rect.W / sy; border.Y *= k; border.W *= k; }

        Span<float> xs = [rect.X, rect.X + border.X, rect.X + rect.Z - border.Z, rect.X + rect.Z];
        Span<float> ys = [rect.Y, rect.Y + border.Y, rect.Y + rect.W - border.W, rect.Y + rect.W];
        // source rows run from the top of the texture, so the bottom edge of the picture is the largest y
        Span<float> us = [src.X, src.X + borderPx.X, src.X + src.Z - borderPx.Z, src.X + src.Z];
        Span<float> vs = [src.Y + src.W, src.Y + src.W - borderPx.Y, src.Y + borderPx.W, src.Y];

        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                float w = xs[i + 1] - xs[i], h = ys[j + 1] - ys[j];
                if (w <= 0.0001f || h <= 0.0001f) continue;
                var source = new Vector4(us[i], vs[j + 1], us[i + 1] - us[i], vs[j] - vs[j + 1]);
                ctx.Rect(tex, source, new Vector4(xs[i], ys[j], w, h), col);
            }
        }
    }

    /// <summary>The part of a rectangle a straight fill covers, with the matching part of the source.</summary>
    public static void Linear(in UIDrawContext ctx, Texture? tex, Vector4 src, Vector4 rect, Color col, bool horizontal, int origin, float amount)
    {
        amount = Mathf.Clamp01(amount);
        if (amount <= 0) return;
        if (horizontal)
        {
            float w = rect.Z * amount, sw = src.Z * amount;
            if (origin == 1) // from the right
                ctx.Rect(tex, new Vector4(src.X + src.Z - sw, src.Y, sw, src.W), new Vector4(rect.X + rect.Z - w, rect.Y, w, rect.W), col);
            else
                ctx.Rect(tex, new Vector4(src.X, src.Y, sw, src.W), new Vector4(rect.X, rect.Y, w, rect.W), col);
        }
        else
        {
            float h = rect.W * amount, sh = src.W * amount;
            if (origin == 1) // from the top
                ctx.Rect(tex, new Vector4(src.X, src.Y, src.Z, sh), new Vector4(rect.X, rect.Y + rect.W - h, rect.Z, h), col);
            else
                ctx.Rect(tex, new Vector4(src.X, src.Y + src.W - sh, src.Z, sh), new Vector4(rect.X, rect.Y, rect.Z, h), col);
        }
    }

    private const int StripsPerOctant = 6;

    /// <summary>
    /// A pie-shaped fill about the centre. Angles are taken in the rectangle's own square space,
    /// so the corners sit at 45°. Fully covered quarters are one exact quad; partly covered ones are
    /// cut into thin strips whose straight edges follow the fill's edge.
    /// </summary>
    public static void Radial(in UIDrawContext ctx, Texture? tex, Vector4 src, Vector4 rect, Color col, int origin, bool clockwise, float amount)
    {
        amount = Mathf.Clamp01(amount);
        if (amount <= 0 || rect.Z <= 0 || rect.W <= 0) return;
        if (amount >= 1) { ctx.Rect(tex, src, rect, col); return; }

        float start = origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        float sweep = amount * 360f;
        float a0 = clockwise ? start - sweep : start;
        a0 = ((a0 % 360f) + 360f) % 360f;
        float a1 = a0 + sweep;

        var r = new RadialTarget(rect, src);
        for (int q = 0; q < 4; q++)
        {
            float q0 = q * 90f, q1 = q0 + 90f;
            if (Covers(a0, a1, q0, q1))
            {
                // the whole quarter
                float ux = (q == 0 || q == 3) ? 0.5f : 0f, uy = q <= 1 ? 0.5f : 0f;
                var local = new Vector4(rect.X + ux * rect.Z, rect.Y + uy * rect.W, rect.Z * 0.5f, rect.W * 0.5f);
                ctx.Rect(tex, r.SourceOf(local), local, col);
                continue;
            }
            for (int half = 0; half < 2; half++)
            {
                float o0 = q0 + half * 45f, o1 = o0 + 45f;
                foreach (float shift in (ReadOnlySpan<float>)[0f, 360f, -360f])
                {
                    float lo = MathF.Max(a0 - shift, o0), hi = MathF.Min(a1 - shift, o1);
                    if (hi - lo > 0.001f) Octant(ctx, tex, r, col, (q * 2 + half), lo, hi);
                }
            }
        }
    }

    private static bool Covers(float a0, float a1, float q0, float q1)
    {
        foreach (float shift in (ReadOnlySpan<float>)[0f, 360f, -360f])
            if (a0 - shift <= q0 + 0.001f && a1 - shift >= q1 - 0.001f) return true;
        return false;
    }

    /// <summary>The wedge between two angles inside one eighth of the square, as strips parallel to its outer edge.</summary>
    private static void Octant(in UIDrawContext ctx, Texture? tex, in RadialTarget r, Color col, int octant, float lo, float hi)
    {
        // octants 0, 3, 4, 7 end on a vertical edge (x = ±1), the others on a horizontal one (y = ±1)
        bool vertical = octant is 0 or 3 or 4 or 7;
        float tLo = MathF.Tan(lo * Mathf.Deg2Rad), tHi = MathF.Tan(hi * Mathf.Deg2Rad);
        float cLo = 1f / tLo, cHi = 1f / tHi;
        float edge = vertical ? (octant is 0 or 7 ? 1f : -1f) : (octant is 1 or 2 ? 1f : -1f);

        for (int i = 0; i < StripsPerOctant; i++)
        {
            float s0 = edge * i / StripsPerOctant, s1 = edge * (i + 1) / StripsPerOctant;
            if (vertical)
            {
                // strip between x = s0 and x = s1; y runs between the two rays
                var (xa, xb, la, ha, lb, hb) = Strip(s0, s1, tLo, tHi);
                r.Trapezoid(ctx, tex, col, new(xa, ha), new(xb, hb), new(xb, lb), new(xa, la));
            }
            else
            {
                // strip between y = s0 and y = s1; x runs between the two rays
                var (ya, yb, la, ha, lb, hb) = Strip(s0, s1, cLo, cHi);
                r.Trapezoid(ctx, tex, col, new(lb, yb), new(hb, yb), new(ha, ya), new(la, ya));
            }
        }
    }

    /// <summary>
    /// A strip across the wedge between the lines <paramref name="s0"/> and <paramref name="s1"/>: its
    /// near and far side (a, b) and where the two rays (slopes <paramref name="kLo"/>, <paramref name="kHi"/>)
    /// cross each side, low and high.
    /// </summary>
    private static (float a, float b, float la, float ha, float lb, float hb) Strip(float s0, float s1, float kLo, float kHi)
    {
        float v0a = s0 * kLo, v0b = s0 * kHi, v1a = s1 * kLo, v1b = s1 * kHi;
        float a = MathF.Min(s0, s1), b = MathF.Max(s0, s1);
        float la = a == s0 ? MathF.Min(v0a, v0b) : MathF.Min(v1a, v1b);
        float ha = a == s0 ? MathF.Max(v0a, v0b) : MathF.Max(v1a, v1b);
        float lb = b == s1 ? MathF.Min(v1a, v1b) : MathF.Min(v0a, v0b);
        float hb = b == s1 ? MathF.Max(v1a, v1b) : MathF.Max(v0a, v0b);
        return (a, b, la, ha, lb, hb);
    }

    /// <summary>Maps the square space (-1..1 both ways) onto a rectangle and its source.</summary>
    private readonly struct RadialTarget(Vector4 rect, Vector4 src)
    {
        private Vector2 Local(Vector2 s) => new(rect.X + (s.X + 1f) * 0.5f * rect.Z, rect.Y + (s.Y + 1f) * 0.5f * rect.W);

        public Vector4 SourceOf(Vector4 local)
        {
            float u0 = (local.X - rect.X) / rect.Z, u1 = (local.X + local.Z - rect.X) / rect.Z;
            float v0 = (local.Y - rect.Y) / rect.W, v1 = (local.Y + local.W - rect.Y) / rect.W;
            return new Vector4(src.X + u0 * src.Z, src.Y + (1f - v1) * src.W, (u1 - u0) * src.Z, (v1 - v0) * src.W);
        }

        public void Trapezoid(in UIDrawContext ctx, Texture? tex, Color col, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl)
        {
            var a = Local(tl); var b = Local(tr); var c = Local(br); var d = Local(bl);
            float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
            float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
            if (maxX - minX <= 0.0001f || maxY - minY <= 0.0001f) return;
            ctx.Quad(tex, SourceOf(new Vector4(minX, minY, maxX - minX, maxY - minY)), a, b, c, d, col);
        }
    }
}
