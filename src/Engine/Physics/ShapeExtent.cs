using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine.Physics;

/// <summary>How thin a shape is and how far it reaches from its body's origin, in body units.</summary>
internal static class ShapeExtent
{
    /// <summary>
    /// The least width across the shape (a circle's diameter, a convex polygon's narrowest span; an
    /// edge or chain only its skin) and the largest distance of any of its points from the origin.
    /// </summary>
    public static (float thickness, float reach) Of(Shape shape)
    {
        float skin = shape.Radius;
        switch (shape)
        {
            case CircleShape circle:
                return (2f * skin, circle.Position.Length() + skin);
            case PolygonShape polygon:
            {
                var v = polygon.Vertices;
                var n = polygon.Normals;
                float thinnest = float.PositiveInfinity, reach = 0f;
                for (int i = 0; i < v.Count; i++)
                {
                    reach = MathF.Max(reach, v[i].Length());
                    // a convex polygon's width along an edge's normal: its farthest corner from that edge
                    float far = 0f;
                    for (int j = 0; j < v.Count; j++)
                    {
                        var d = v[i] - v[j];
                        far = MathF.Max(far, n[i].X * d.X + n[i].Y * d.Y);
                    }
                    thinnest = MathF.Min(thinnest, far);
                }
                return (thinnest + 2f * skin, reach + skin);
            }
            case EdgeShape edge:
                return (2f * skin, MathF.Max(edge.Vertex1.Length(), edge.Vertex2.Length()) + skin);
            case ChainShape chain:
            {
                float reach = 0f;
                foreach (var p in chain.Vertices) reach = MathF.Max(reach, p.Length());
                return (2f * skin, reach + skin);
            }
            default:
                return (0f, float.PositiveInfinity);
        }
    }
}
