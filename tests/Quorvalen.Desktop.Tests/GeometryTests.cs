/*
 * Checks the geometry behind drawing: convex outlines, their inward offset, polygon clipping and
 * text placement. The shape tests fill shared point buffers and compare areas through SignedArea2,
 * which gives twice the area with a sign that depends on the turning direction, hence the Abs
 * calls.
 */
using System.Numerics;
using Quorvalen.Desktop.Rendering;
using Quorvalen.Engine;

namespace Quorvalen.Desktop.Tests;

public sealed class GeometryTests
{
    private readonly Vector2[] a = new Vector2[ShapeGeometry.MaxPoints];
    /// <summary>
    /// Clipping one convex polygon by another can yield as many points as both have together, so
    /// these buffers are larger than a.
    /// </summary>
    private readonly Vector2[] b = new Vector2[2 * ShapeGeometry.MaxPoints + 8];
    private readonly Vector2[] c = new Vector2[2 * ShapeGeometry.MaxPoints + 8];

    [Theory]
    [InlineData(SpriteShape.Rectangle, 0f, 40f * 20f * 4)]
    [InlineData(SpriteShape.RoundedRectangle, 0f, 40f * 20f * 4)]
    [InlineData(SpriteShape.RoundedRectangle, 1f, 40f * 40f + MathF.PI * 20f * 20f)]
    [InlineData(SpriteShape.Circle, 0f, MathF.PI * 40f * 20f)]
    [InlineData(SpriteShape.Diamond, 0f, 2 * 40f * 20f)]
    public void ConvexOutlinesCoverTheirShapesArea(SpriteShape shape, float roundness, float area)
    {
        // The size passed is half the sprite's, so the rectangle measures 80 x 40 = 3200. At
        // roundness 1 the corner radius is 20, leaving a 40 x 40 middle plus one full circle,
        // about 2857.
        var n = ShapeGeometry.Convex(shape, new Vector2(40, 20), roundness, 0, a);
        Assert.InRange(Math.Abs(ShapeGeometry.SignedArea2(a.AsSpan(0, n))) / 2, area * 0.98f, area * 1.001f);
        foreach (var p in a.AsSpan(0, n))
            Assert.True(Math.Abs(p.X) <= 40.001f && Math.Abs(p.Y) <= 20.001f, $"{p} lies outside the sprite");
    }

    [Theory]
    [InlineData(SpriteShape.Rectangle)]
    [InlineData(SpriteShape.RoundedRectangle)]
    [InlineData(SpriteShape.Circle)]
    [InlineData(SpriteShape.Diamond)]
    public void AnInsetOutlineMatchesTheOffsetOfTheOuterOne(SpriteShape shape)
    {
        var half = new Vector2(30, 30);
        var inset = ShapeGeometry.Convex(shape, half, 0.4f, 3, a);
        // Taken before the next Convex call overwrites a. Both areas stay doubled, so they compare
        // directly.
        var insetArea = Math.Abs(ShapeGeometry.SignedArea2(a.AsSpan(0, inset)));
        var n = ShapeGeometry.Convex(shape, half, 0.4f, 0, a);
        PolygonOffset.Inward(a.AsSpan(0, n), 3, b);
        Assert.Equal(insetArea, Math.Abs(ShapeGeometry.SignedArea2(b.AsSpan(0, n))), insetArea * 0.02f);
    }

    [Fact]
    public void ClippingKeepsOnlyTheOverlap_WhicheverWayThePolygonsTurn()
    {
        Vector2[] square = [new(0, 0), new(10, 0), new(10, 10), new(0, 10)];
        Vector2[] shifted = [new(5, 5), new(15, 5), new(15, 15), new(5, 15)];
        Vector2[] reversed = [.. shifted.Reverse()];
        Vector2[] apart = [new(20, 20), new(30, 20), new(30, 30), new(20, 30)];

        // The squares share 5 to 10 on both axes, an area of 25, or 50 when doubled.
        Assert.Equal(25f * 2, Math.Abs(ShapeGeometry.SignedArea2(b.AsSpan(0, ConvexClip.Clip(square, shifted, b, c)))), 3);
        Assert.Equal(25f * 2, Math.Abs(ShapeGeometry.SignedArea2(b.AsSpan(0, ConvexClip.Clip(square, reversed, b, c)))), 3);
        Assert.Equal(0, ConvexClip.Clip(square, apart, b, c));
    }

    [Theory]
    [InlineData(TextAlign.TopLeft, 10f, 20f)]
    [InlineData(TextAlign.Top, 60f, 20f)]
    [InlineData(TextAlign.TopRight, 110f, 20f)]
    [InlineData(TextAlign.Left, 10f, 36f)]
    [InlineData(TextAlign.Center, 60f, 36f)]
    [InlineData(TextAlign.Right, 110f, 36f)]
    [InlineData(TextAlign.BottomLeft, 10f, 50f)]
    [InlineData(TextAlign.Bottom, 60f, 50f)]
    [InlineData(TextAlign.BottomRight, 110f, 50f)]
    public void TextIsPlacedInItsRectanglePerAlignment(TextAlign align, float x, float top)
    {
        // A 200 x 60 rectangle at (10, 20); a 100-pixel line of size 30 whose capitals' middle is 14 below its top.
        var rect = new ScreenRect(10, 20, 200, 60);
        // Centred, x is 10 + (200 - 100) / 2 = 60; right-aligned, 10 + 200 - 100 = 110.
        Assert.Equal(x, TextLayout.LineX(align, rect, 100));
        // In the middle rows the capitals' middle meets the rectangle's: 20 + 30 - 14 = 36. At the
        // bottom the top is 20 + 60 - 30 = 50.
        Assert.Equal(top, TextLayout.BlockTop(align, rect, 1, 30, 14));
    }
}
