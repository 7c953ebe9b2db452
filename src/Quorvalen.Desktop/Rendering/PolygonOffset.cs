using System.Numerics;

namespace Quorvalen.Desktop.Rendering;

/// <summary>Moves every point of a convex polygon along its corner's bisector, keeping edges parallel (a mitred offset).</summary>
public static class PolygonOffset
{
    /// <summary>Writes <paramref name="src"/> moved inwards by <paramref name="distance"/> pixels (negative: outwards).</summary>
    public static void Inward(ReadOnlySpan<Vector2> src, float distance, Span<Vector2> dest)
    {
        var n = src.Length;
        var sign = ShapeGeometry.SignedArea2(src) >= 0 ? 1f : -1f;
        for (var i = 0; i < n; i++)
        {
            var prev = src[(i + n - 1) % n];
            var p = src[i];
            var next = src[(i + 1) % n];
            var n1 = InwardNormal(prev, p, sign);
            var n2 = InwardNormal(p, next, sign);
            var bisector = n1 + n2;
            var len = bisector.Length();
            if (len < 1e-5f)
            {
                dest[i] = p + n1 * distance;
                continue;
            }

            bisector /= len;
            // Sharp corners would send the mitre far away; half the turn is enough for our shapes.
            var cos = MathF.Max(Vector2.Dot(bisector, n1), 0.5f);
            dest[i] = p + bisector * (distance / cos);
        }
    }

    private static Vector2 InwardNormal(Vector2 a, Vector2 b, float sign)
    {
        var d = b - a;
        var len = d.Length();
        if (len < 1e-6f)
            return Vector2.Zero;
        // For a counter-clockwise polygon (positive area) the inside lies to the left of each edge.
        return new Vector2(-d.Y, d.X) / len * sign;
    }
}
