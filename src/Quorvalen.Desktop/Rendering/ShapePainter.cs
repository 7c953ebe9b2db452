using System.Numerics;
using Quorvalen.Engine;
using Raylib_cs;

namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// Tessellates sprites into triangles: the shape with its vertical gradient, a one-pixel feathered edge that
/// keeps outlines smooth even without multisampling, the outline, and the pattern clipped inside the outline.
/// Works in preallocated buffers, so painting allocates nothing.
/// </summary>
internal sealed class ShapePainter
{
    private const float Feather = 1f;
    private const float RingThickness = 0.3f;

    private readonly Vector2[] shape = new Vector2[ShapeGeometry.MaxPoints];
    private readonly Vector2[] offset = new Vector2[ShapeGeometry.MaxPoints];
    private readonly Vector2[] area = new Vector2[ShapeGeometry.MaxPoints];
    private readonly Vector2[] piece = new Vector2[2 * ShapeGeometry.MaxPoints + 8];
    private readonly Vector2[] clipped = new Vector2[2 * ShapeGeometry.MaxPoints + 8];
    private readonly Vector2[] scratch = new Vector2[2 * ShapeGeometry.MaxPoints + 8];
    private readonly TriangleBuffer output;
    private readonly PatternPainter patterns;

    // Screen pixels per painted pixel: 2 when painting a shape's picture at twice its size, so that its soft edge
    // and thinnest outline stay one screen pixel wide.
    private float featherWidth = Feather;

    // The sprite being painted: placement and gradient.
    private Vector2 centre;
    private float cos = 1f, sin;
    private float gradientTop, gradientHeight = 1f;
    private Color4 top, bottom;

    public ShapePainter(TriangleBuffer output, PatternPainter patterns)
    {
        this.output = output;
        this.patterns = patterns;
    }

    /// <summary>How many painted pixels make one screen pixel (1 on screen, 2 for a picture kept at twice the size).</summary>
    public float PixelScale
    {
        get => featherWidth / Feather;
        set => featherWidth = Feather * value;
    }

    /// <summary>Paints <paramref name="sprite"/> (a plain rectangle when null) tinted, centred on a screen point, rotated counter-clockwise.</summary>
    public void Paint(Sprite? sprite, Color4 tint, Vector2 screenCentre, Vector2 halfSize, float rotationDegrees)
    {
        if (halfSize.X <= 0 || halfSize.Y <= 0 || tint.A <= 0)
            return;
        centre = screenCentre;
        var radians = -rotationDegrees * MathF.PI / 180f;
        (sin, cos) = MathF.SinCos(radians);
        gradientTop = -halfSize.Y;
        gradientHeight = 2 * halfSize.Y;

        if (sprite is null)
        {
            SetFlat(tint);
            var n = ShapeGeometry.RoundedRectangle(halfSize, 0, 0, shape);
            FillConvex(shape.AsSpan(0, n), feather: false);
            return;
        }

        top = sprite.Fill * tint;
        bottom = (sprite.FillBottom ?? sprite.Fill) * tint;
        var minSide = 2 * MathF.Min(halfSize.X, halfSize.Y);
        var outline = sprite.Outline.A > 0 ? MathF.Max(sprite.OutlineWidth * minSide, featherWidth) : 0f;
        switch (sprite.Shape)
        {
            case SpriteShape.Ring:
                PaintRing(sprite, tint, halfSize, outline);
                break;
            case SpriteShape.Cross:
                PaintCross(sprite, tint, halfSize, outline);
                break;
            default:
                PaintConvex(sprite, tint, halfSize, outline);
                break;
        }
    }

    private void PaintConvex(Sprite sprite, Color4 tint, Vector2 half, float outline)
    {
        var n = ShapeGeometry.Convex(sprite.Shape, half, sprite.Roundness, 0, shape);
        if (n < 3)
            return;
        var outer = shape.AsSpan(0, n);
        FillConvex(outer, feather: true);

        if (sprite.Pattern != SpritePattern.None && sprite.PatternColor.A > 0)
        {
            var margin = outline + 0.06f * 2 * MathF.Min(half.X, half.Y);
            var m = ShapeGeometry.Convex(sprite.Shape, half, sprite.Roundness, margin, area);
            if (m >= 3)
                patterns.Paint(this, sprite.Pattern, sprite.PatternColor * tint, area.AsSpan(0, m), half - new Vector2(margin));
        }

        if (outline > 0)
        {
            SetFlat(sprite.Outline * tint);
            PolygonOffset.Inward(outer, outline, offset);
            Band(outer, offset.AsSpan(0, n));
            Fringe(outer);
        }
    }

    private void PaintRing(Sprite sprite, Color4 tint, Vector2 half, float outline)
    {
        var n = ShapeGeometry.Ellipse(half, 0, shape);
        var outer = shape.AsSpan(0, n);
        var thickness = RingThickness * MathF.Min(half.X, half.Y);
        PolygonOffset.Inward(outer, thickness, offset);
        var inner = offset.AsSpan(0, n);
        Band(outer, inner);
        Fringe(outer);
        FringeInner(inner);
        if (outline > 0)
        {
            SetFlat(sprite.Outline * tint);
            PolygonOffset.Inward(outer, outline, area);
            Band(outer, area.AsSpan(0, n));
            PolygonOffset.Inward(outer, thickness - outline, area);
            Band(area.AsSpan(0, n), inner);
        }
    }

    private void PaintCross(Sprite sprite, Color4 tint, Vector2 half, float outline)
    {
        var s = MathF.Min(half.X, half.Y);
        var bar = 0.26f * s;
        var reach = 0.92f * s;
        if (outline > 0)
        {
            var fill = (top, bottom);
            SetFlat(sprite.Outline * tint);
            Plus(bar, reach, 45f);
            (top, bottom) = fill;
        }

        Plus(MathF.Max(bar - outline, 0.5f), reach - outline, 45f);
    }

    /// <summary>A plus sign of square-ended bars as five pieces that do not overlap (so translucent colours stay even), turned by <paramref name="turnDegrees"/>.</summary>
    internal void Plus(float halfBar, float reach, float turnDegrees)
    {
        var (ts, tc) = MathF.SinCos(turnDegrees * MathF.PI / 180f);
        Span<Vector2> quad = stackalloc Vector2[4];
        Rect(quad, -halfBar, -halfBar, halfBar, halfBar, ts, tc);
        FillConvex(quad, feather: false);
        Rect(quad, halfBar, -halfBar, reach, halfBar, ts, tc);
        FillConvex(quad, feather: true);
        Rect(quad, -reach, -halfBar, -halfBar, halfBar, ts, tc);
        FillConvex(quad, feather: true);
        Rect(quad, -halfBar, -reach, halfBar, -halfBar, ts, tc);
        FillConvex(quad, feather: true);
        Rect(quad, -halfBar, halfBar, halfBar, reach, ts, tc);
        FillConvex(quad, feather: true);
    }

    private static void Rect(Span<Vector2> quad, float x0, float y0, float x1, float y1, float ts, float tc)
    {
        quad[0] = Turn(new Vector2(x0, y0), ts, tc);
        quad[1] = Turn(new Vector2(x1, y0), ts, tc);
        quad[2] = Turn(new Vector2(x1, y1), ts, tc);
        quad[3] = Turn(new Vector2(x0, y1), ts, tc);
    }

    private static Vector2 Turn(Vector2 p, float s, float c) => new(p.X * c - p.Y * s, p.X * s + p.Y * c);

    /// <summary>Uses one colour for what follows (patterns, outlines).</summary>
    internal void SetFlat(Color4 color)
    {
        top = color;
        bottom = color;
    }

    /// <summary>Fills a convex polygon given in local pixels, with a feathered edge when asked.</summary>
    internal void FillConvex(ReadOnlySpan<Vector2> points, bool feather)
    {
        if (points.Length < 3)
            return;
        var p0 = ToScreen(points[0]);
        var c0 = ColorAt(points[0].Y);
        var prev = ToScreen(points[1]);
        var cPrev = ColorAt(points[1].Y);
        for (var i = 2; i < points.Length; i++)
        {
            var p = ToScreen(points[i]);
            var c = ColorAt(points[i].Y);
            output.Add(p0, c0, prev, cPrev, p, c);
            prev = p;
            cPrev = c;
        }

        if (feather)
            Fringe(points);
    }

    /// <summary>Fills a convex polygon clipped to another convex polygon (both local pixels).</summary>
    internal void FillClipped(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> clip)
    {
        var n = ConvexClip.Clip(points, clip, clipped, scratch);
        FillConvex(clipped.AsSpan(0, n), feather: true);
    }

    /// <summary>The buffer for a pattern piece of up to 16 points.</summary>
    internal Span<Vector2> PieceBuffer => piece.AsSpan(0, 16);

    /// <summary>Fills the band between two concentric polygons of equal point count, smoothing both edges.</summary>
    internal void FillRing(ReadOnlySpan<Vector2> outer, ReadOnlySpan<Vector2> inner)
    {
        Band(outer, inner);
        Fringe(outer);
        FringeInner(inner);
    }

    /// <summary>Fills the band between two polygons of equal point count.</summary>
    private void Band(ReadOnlySpan<Vector2> outer, ReadOnlySpan<Vector2> inner)
    {
        var n = outer.Length;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var o0 = ToScreen(outer[i]);
            var o1 = ToScreen(outer[j]);
            var i0 = ToScreen(inner[i]);
            var i1 = ToScreen(inner[j]);
            var co0 = ColorAt(outer[i].Y);
            var co1 = ColorAt(outer[j].Y);
            var ci0 = ColorAt(inner[i].Y);
            var ci1 = ColorAt(inner[j].Y);
            output.Add(o0, co0, o1, co1, i1, ci1);
            output.Add(o0, co0, i1, ci1, i0, ci0);
        }
    }

    /// <summary>A one-pixel band outside the polygon that fades to nothing: cheap edge smoothing.</summary>
    private void Fringe(ReadOnlySpan<Vector2> points)
    {
        var grown = scratch.AsSpan(0, points.Length);
        PolygonOffset.Inward(points, -featherWidth, grown);
        BandFading(points, grown);
    }

    private void FringeInner(ReadOnlySpan<Vector2> points)
    {
        var shrunk = scratch.AsSpan(0, points.Length);
        PolygonOffset.Inward(points, featherWidth, shrunk);
        BandFading(points, shrunk);
    }

    private void BandFading(ReadOnlySpan<Vector2> solid, ReadOnlySpan<Vector2> faded)
    {
        var n = solid.Length;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var s0 = ToScreen(solid[i]);
            var s1 = ToScreen(solid[j]);
            var f0 = ToScreen(faded[i]);
            var f1 = ToScreen(faded[j]);
            var c0 = ColorAt(solid[i].Y);
            var c1 = ColorAt(solid[j].Y);
            var z0 = c0;
            var z1 = c1;
            z0.A = 0;
            z1.A = 0;
            output.Add(s0, c0, s1, c1, f1, z1);
            output.Add(s0, c0, f1, z1, f0, z0);
        }
    }

    private Vector2 ToScreen(Vector2 local) =>
        new(centre.X + local.X * cos - local.Y * sin, centre.Y + local.X * sin + local.Y * cos);

    private Color ColorAt(float localY)
    {
        var t = Math.Clamp((localY - gradientTop) / gradientHeight, 0f, 1f);
        return Color4.Lerp(top, bottom, t).ToRaylib();
    }
}
