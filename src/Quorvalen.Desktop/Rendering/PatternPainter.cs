using System.Numerics;
using Quorvalen.Engine;

namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// Paints a sprite's pattern inside its outline. Each pattern has a different silhouette (dot, ring, plus,
/// triangle) or texture (diagonal stripes, horizontal bars, a grid of tiles), so shapes can be told apart
/// without relying on colour.
/// </summary>
internal sealed class PatternPainter
{
    private readonly Vector2[] circle = new Vector2[ShapeGeometry.MaxPoints];
    private readonly Vector2[] hole = new Vector2[ShapeGeometry.MaxPoints];

    /// <summary>Paints <paramref name="pattern"/> inside <paramref name="area"/> (local pixels), whose half size is <paramref name="half"/>.</summary>
    public void Paint(ShapePainter painter, SpritePattern pattern, Color4 color, ReadOnlySpan<Vector2> area, Vector2 half)
    {
        if (half.X <= 1 || half.Y <= 1)
            return;
        painter.SetFlat(color);
        var s = 2 * MathF.Min(half.X, half.Y);
        switch (pattern)
        {
            case SpritePattern.Dot:
                Disc(painter, 0.2f * s, area);
                break;
            case SpritePattern.Ring:
                Ring(painter, 0.3f * s, 0.1f * s);
                break;
            case SpritePattern.Cross:
                painter.Plus(0.065f * s, 0.3f * s, 0f);
                break;
            case SpritePattern.Triangle:
                Triangle(painter, 0.34f * s, area);
                break;
            case SpritePattern.Stripes:
                Bands(painter, area, half, new Vector2(0.70710677f, -0.70710677f), 0.24f * s, 0.09f * s);
                break;
            case SpritePattern.Bars:
                Bands(painter, area, half, new Vector2(0, 1), 0.3f * s, 0.12f * s);
                break;
            case SpritePattern.Grid:
                Tiles(painter, area, 0.17f * s, 0.27f * s);
                break;
        }
    }

    private void Disc(ShapePainter painter, float radius, ReadOnlySpan<Vector2> area)
    {
        var n = ShapeGeometry.Ellipse(new Vector2(radius), 0, circle);
        painter.FillClipped(circle.AsSpan(0, n), area);
    }

    private void Ring(ShapePainter painter, float radius, float thickness)
    {
        var n = ShapeGeometry.Ellipse(new Vector2(radius), 0, circle);
        PolygonOffset.Inward(circle.AsSpan(0, n), thickness, hole);
        painter.FillRing(circle.AsSpan(0, n), hole.AsSpan(0, n));
    }

    private static void Triangle(ShapePainter painter, float radius, ReadOnlySpan<Vector2> area)
    {
        var tri = painter.PieceBuffer[..3];
        // Pointing up; lowered a little so that it looks centred.
        var drop = radius * 0.18f;
        for (var i = 0; i < 3; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.Tau / 3;
            tri[i] = new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius + drop);
        }

        painter.FillClipped(tri, area);
    }

    /// <summary>Parallel bands across the area; <paramref name="normal"/> points across them.</summary>
    private static void Bands(ShapePainter painter, ReadOnlySpan<Vector2> area, Vector2 half, Vector2 normal, float period, float width)
    {
        var along = new Vector2(-normal.Y, normal.X);
        var reach = half.Length();
        var quad = painter.PieceBuffer[..4];
        var count = (int)MathF.Ceiling(reach / period);
        for (var k = -count; k <= count; k++)
        {
            var mid = normal * (k * period);
            var a = mid - normal * (width / 2);
            var b = mid + normal * (width / 2);
            quad[0] = a - along * reach;
            quad[1] = a + along * reach;
            quad[2] = b + along * reach;
            quad[3] = b - along * reach;
            painter.FillClipped(quad, area);
        }
    }

    /// <summary>A grid of square tiles centred on the area.</summary>
    private static void Tiles(ShapePainter painter, ReadOnlySpan<Vector2> area, float tile, float pitch)
    {
        var quad = painter.PieceBuffer[..4];
        for (var row = -1; row <= 1; row++)
        {
            for (var col = -1; col <= 1; col++)
            {
                var c = new Vector2(col * pitch, row * pitch);
                var h = tile / 2;
                quad[0] = c + new Vector2(-h, -h);
                quad[1] = c + new Vector2(h, -h);
                quad[2] = c + new Vector2(h, h);
                quad[3] = c + new Vector2(-h, h);
                painter.FillClipped(quad, area);
            }
        }
    }
}
