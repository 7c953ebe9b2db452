using System.Numerics;
using Quorvalen.Engine;

namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// Outlines of sprite shapes as convex polygons in pixels around the shape's centre, y down.
/// An inset moves the outline inwards (negative: outwards), keeping corners concentric.
/// </summary>
public static class ShapeGeometry
{
    /// <summary>Largest number of points an outline can have.</summary>
    public const int MaxPoints = 4 * (MaxCornerSegments + 1) + MaxCircleSegments;

    private const int MaxCornerSegments = 16;
    private const int MaxCircleSegments = 96;

    /// <summary>Corner radius in pixels of a rounded rectangle of this half size and roundness (0 square, 1 round ends).</summary>
    public static float CornerRadius(Vector2 half, float roundness) =>
        Math.Clamp(roundness, 0f, 1f) * MathF.Min(half.X, half.Y);

    /// <summary>Writes a rectangle with rounded corners (radius 0: plain) into <paramref name="dest"/>; returns the point count.</summary>
    public static int RoundedRectangle(Vector2 half, float radius, float inset, Span<Vector2> dest)
    {
        var hx = half.X - inset;
        var hy = half.Y - inset;
        if (hx <= 0 || hy <= 0)
            return 0;
        var r = Math.Clamp(radius - inset, 0f, MathF.Min(hx, hy));
        if (r < 0.5f)
        {
            dest[0] = new Vector2(-hx, -hy);
            dest[1] = new Vector2(hx, -hy);
            dest[2] = new Vector2(hx, hy);
            dest[3] = new Vector2(-hx, hy);
            return 4;
        }

        var segments = Math.Clamp((int)(r * 0.5f) + 2, 2, MaxCornerSegments);
        var n = 0;
        // Corners in order top-right, bottom-right, bottom-left, top-left; angles measured with y down.
        n = Arc(new Vector2(hx - r, -hy + r), r, -MathF.PI / 2, segments, dest, n);
        n = Arc(new Vector2(hx - r, hy - r), r, 0, segments, dest, n);
        n = Arc(new Vector2(-hx + r, hy - r), r, MathF.PI / 2, segments, dest, n);
        n = Arc(new Vector2(-hx + r, -hy + r), r, MathF.PI, segments, dest, n);
        return RemoveDuplicates(dest, n);
    }

    /// <summary>Writes an ellipse filling the half size (a circle for a square one).</summary>
    public static int Ellipse(Vector2 half, float inset, Span<Vector2> dest)
    {
        var rx = half.X - inset;
        var ry = half.Y - inset;
        if (rx <= 0 || ry <= 0)
            return 0;
        var segments = Math.Clamp((int)(MathF.Max(rx, ry) / 1.5f), 16, MaxCircleSegments);
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            dest[i] = new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
        }

        return segments;
    }

    /// <summary>Writes a diamond touching the middle of each side; the inset is measured across its edges.</summary>
    public static int Diamond(Vector2 half, float inset, Span<Vector2> dest)
    {
        var edge = MathF.Sqrt(half.X * half.X + half.Y * half.Y);
        var a = half.X - inset * edge / half.Y;
        var b = half.Y - inset * edge / half.X;
        if (a <= 0 || b <= 0)
            return 0;
        dest[0] = new Vector2(0, -b);
        dest[1] = new Vector2(a, 0);
        dest[2] = new Vector2(0, b);
        dest[3] = new Vector2(-a, 0);
        return 4;
    }

    /// <summary>Writes the convex outline of a shape; 0 for shapes that are not one convex piece (ring, cross).</summary>
    public static int Convex(SpriteShape shape, Vector2 half, float roundness, float inset, Span<Vector2> dest) => shape switch
    {
        SpriteShape.Rectangle => RoundedRectangle(half, 0, inset, dest),
        SpriteShape.RoundedRectangle => RoundedRectangle(half, CornerRadius(half, roundness), inset, dest),
        SpriteShape.Circle => Ellipse(half, inset, dest),
        SpriteShape.Diamond => Diamond(half, inset, dest),
        _ => 0,
    };

    /// <summary>Writes a capsule (a bar with round ends) from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static int Capsule(Vector2 a, Vector2 b, float radius, Span<Vector2> dest)
    {
        var d = b - a;
        var len = d.Length();
        if (len < 1e-4f || radius <= 0)
            return 0;
        var angle = MathF.Atan2(d.Y, d.X);
        var segments = Math.Clamp((int)(radius * 0.6f) + 3, 3, MaxCornerSegments);
        var n = Arc(b, radius, angle - MathF.PI / 2, segments * 2, dest, 0, MathF.PI);
        n = Arc(a, radius, angle + MathF.PI / 2, segments * 2, dest, n, MathF.PI);
        return n;
    }

    /// <summary>Twice the signed area; positive when the points turn counter-clockwise in x-right, y-up terms.</summary>
    public static float SignedArea2(ReadOnlySpan<Vector2> points)
    {
        var sum = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            var p = points[i];
            var q = points[(i + 1) % points.Length];
            sum += p.X * q.Y - q.X * p.Y;
        }

        return sum;
    }

    private static int Arc(Vector2 centre, float r, float start, int segments, Span<Vector2> dest, int n, float sweep = MathF.PI / 2)
    {
        for (var i = 0; i <= segments; i++)
        {
            var a = start + sweep * i / segments;
            dest[n++] = centre + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }

        return n;
    }

    private static int RemoveDuplicates(Span<Vector2> points, int n)
    {
        var m = 0;
        for (var i = 0; i < n; i++)
        {
            if (m > 0 && Vector2.DistanceSquared(points[m - 1], points[i]) < 1e-6f)
                continue;
            points[m++] = points[i];
        }

        while (m > 1 && Vector2.DistanceSquared(points[m - 1], points[0]) < 1e-6f)
            m--;
        return m;
    }
}
