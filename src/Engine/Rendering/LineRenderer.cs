using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Draws a polyline (a cable, a trail, an aiming line) as a strip of quads with mitred joints,
/// its width and colour running from the start values to the end values along its length.
/// </summary>
public sealed class LineRenderer : Renderer, IColored
{
    /// <summary>The points, in world space or (with <see cref="UseWorldSpace"/> off) in the object's own space.</summary>
    public Vector3[] Positions = [];
    public float StartWidth = 0.1f, EndWidth = 0.1f;
    public Color StartColor = Color.White, EndColor = Color.White;
    public bool UseWorldSpace = true;
    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop;

    private Vector2[] _points = new Vector2[8];
    private float[] _distance = new float[8];

    /// <summary>Setting the colour sets both ends; reading it gives the start colour.</summary>
    Color IColored.Color
    {
        get => StartColor;
        set { StartColor = value; EndColor = value; }
    }

    /// <summary>Number of points; growing keeps the existing ones and adds points at the origin.</summary>
    public int PositionCount
    {
        get => Positions.Length;
        set
        {
            value = Math.Max(0, value);
            if (value == Positions.Length) return;
            var resized = Positions;
            Array.Resize(ref resized, value);
            Positions = resized;
        }
    }

    public Vector3 GetPosition(int index) => Positions[index];

    public void SetPosition(int index, Vector3 position) => Positions[index] = position;

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        if (Positions.Length != positions.Length) Positions = new Vector3[positions.Length];
        positions.CopyTo(Positions);
    }

    protected internal override bool HasContent => Positions.Length >= 2;

    public override Bounds Bounds
    {
        get
        {
            if (Positions.Length == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var m = Transform.LocalToWorld;
            var first = WorldPoint(0, m);
            var box = new Bounds(first, Vector3.Zero);
            for (int i = 1; i < Positions.Length; i++) box = box.Encapsulate(WorldPoint(i, m));
            float pad = Math.Max(StartWidth, EndWidth) * 0.5f;
            return new Bounds(box.Center, box.Size + new Vector3(2 * pad, 2 * pad, 0));
        }
    }

    private Vector3 WorldPoint(int i, in Matrix4x4 m) => UseWorldSpace ? Positions[i] : Vector3.Transform(Positions[i], m);

    protected internal override void Draw(DrawList list, long sortKey)
    {
        int n = CollectPoints();
        if (n < 2) return;
        bool loop = Loop && n >= 3;
        int segments = loop ? n : n - 1;
        float total = _distance[segments];
        if (total <= 0) return;
        var tint = MaterialColor;

        // offsets of each point's two edges, shared by the quads on both sides of a joint
        var prevA = Vector2.Zero;
        var prevB = Vector2.Zero;
        for (int s = 0; s <= segments; s++)
        {
            int i = s % n;
            float t = _distance[s] / total;
            float half = 0.5f * (StartWidth + (EndWidth - StartWidth) * t);
            var offset = JointOffset(i, n, loop) * half;
            var a = _points[i] + offset;
            var b = _points[i] - offset;
            if (s > 0)
            {
                float t0 = _distance[s - 1] / total;
                var c0 = Color.LerpUnclamped(StartColor, EndColor, t0) * tint;
                var c1 = Color.LerpUnclamped(StartColor, EndColor, t) * tint;
                list.Quad(DrawSpace.World, null, default, prevA, a, b, prevB, c0, c1, c1, c0, sortKey);
            }
            prevA = a;
            prevB = b;
        }
    }

    /// <summary>Copies the points into world space, dropping repeats, and sums the distance along the line.</summary>
    private int CollectPoints()
    {
        int count = Positions.Length;
        if (_points.Length < count + 1)
        {
            _points = new Vector2[count + 1];
            _distance = new float[count + 2];
        }
        var m = Transform.LocalToWorld;
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var p3 = WorldPoint(i, m);
            var p = new Vector2(p3.X, p3.Y);
            if (n > 0 && Vector2.DistanceSquared(p, _points[n - 1]) < 1e-12f) continue;
            _points[n++] = p;
        }
        if (Loop && n >= 3 && Vector2.DistanceSquared(_points[0], _points[n - 1]) < 1e-12f) n--;
        _distance[0] = 0;
        int segments = Loop && n >= 3 ? n : n - 1;
        for (int s = 1; s <= segments; s++)
            _distance[s] = _distance[s - 1] + Vector2.Distance(_points[s - 1], _points[s % n]);
        return n;
    }

    /// <summary>Direction and length (per unit of half width) from a point to the line's left edge: a mitre, capped at sharp corners.</summary>
    private Vector2 JointOffset(int i, int n, bool loop)
    {
        bool hasPrev = loop || i > 0;
        bool hasNext = loop || i < n - 1;
        var inDir = hasPrev ? Vector2.Normalize(_points[i] - _points[(i - 1 + n) % n]) : Vector2.Zero;
        var outDir = hasNext ? Vector2.Normalize(_points[(i + 1) % n] - _points[i]) : Vector2.Zero;
        if (!hasPrev) return Perp(outDir);
        if (!hasNext) return Perp(inDir);
        var nIn = Perp(inDir);
        var nOut = Perp(outDir);
        var sum = nIn + nOut;
        if (sum.LengthSquared() < 1e-8f) return nOut; // the line turns right back
        var miter = Vector2.Normalize(sum);
        float cos = Vector2.Dot(miter, nOut);
        return miter / Math.Max(cos, 1f / 3f); // no spike longer than three half widths
    }

    private static Vector2 Perp(Vector2 d) => new(-d.Y, d.X);
}
