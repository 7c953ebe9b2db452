using Quorvalen.Desktop.Rendering;

namespace Quorvalen.Desktop.Tests;

public sealed class DisjointRectsTests
{
    private static List<PixelRect> Rects(DamageRegion region) => [.. Enumerable.Range(0, region.Count).Select(i => region[i])];

    private static List<PixelRect> Pieces(DisjointRects pieces) => [.. Enumerable.Range(0, pieces.Count).Select(i => pieces[i])];

    private static bool Overlap(List<PixelRect> rects) =>
        rects.Where((a, i) => rects.Where((b, j) => i != j && a.Intersects(b)).Any()).Any();

    // Every pixel of the region lies in exactly one piece and no piece reaches outside it; checked on the grid of
    // all the rectangles' edges, inside whose cells coverage cannot change.
    private static void AssertCoversRegionOnce(List<PixelRect> region, List<PixelRect> pieces)
    {
        var xs = region.Concat(pieces).SelectMany(r => new[] { r.X0, r.X1 }).Distinct().Order().ToArray();
        var ys = region.Concat(pieces).SelectMany(r => new[] { r.Y0, r.Y1 }).Distinct().Order().ToArray();
        for (var i = 0; i + 1 < xs.Length; i++)
        {
            for (var j = 0; j + 1 < ys.Length; j++)
            {
                var cell = new PixelRect(xs[i], ys[j], xs[i + 1], ys[j + 1]);
                var inRegion = region.Any(r => r.Intersects(cell));
                Assert.Equal(inRegion ? 1 : 0, pieces.Count(p => p.Intersects(cell)));
            }
        }

        Assert.All(pieces, p => Assert.False(p.IsEmpty));
    }

    private static DamageRegion Region(int width, int height, params int[] coordinates)
    {
        var region = new DamageRegion();
        region.Clear(width, height);
        for (var i = 0; i < coordinates.Length; i += 4)
            region.Add(new PixelRect(coordinates[i], coordinates[i + 1], coordinates[i + 2], coordinates[i + 3]));
        return region;
    }

    [Theory]
    [InlineData(new[] { 5, 5, 80, 80 })]
    [InlineData(new[] { 5, 5, 80, 80, 400, 100, 600, 300 })]
    // Crossing bars (a plus), a bar across a square's middle, a corner poking into a large square: rectangles a
    // region keeps apart although they overlap, as joining them would add much area.
    [InlineData(new[] { 0, 300, 1000, 340, 480, 0, 520, 700 })]
    [InlineData(new[] { 100, 100, 400, 400, 0, 240, 1000, 260 })]
    [InlineData(new[] { 100, 100, 400, 400, 380, 380, 900, 690 })]
    // A chain of three, and a T.
    [InlineData(new[] { 0, 0, 600, 40, 560, 0, 600, 690, 0, 650, 1000, 690 })]
    [InlineData(new[] { 0, 0, 1000, 40, 480, 0, 520, 700 })]
    public void PiecesCoverEveryPixelOfTheRegionExactlyOnce(int[] coordinates)
    {
        var region = Region(1000, 700, coordinates);
        var pieces = new DisjointRects();

        Assert.True(pieces.Cut(region));
        AssertCoversRegionOnce(Rects(region), Pieces(pieces));
    }

    [Fact]
    public void RandomRegionsWithOverlapsAreCutExactly_AndAnEmptyRegionGivesNoPieces()
    {
        var random = new Random(7);
        var pieces = new DisjointRects();
        var region = new DamageRegion();
        var overlapping = 0;
        for (var round = 0; round < 400; round++)
        {
            region.Clear(1000, 700);
            var count = random.Next(0, 14);
            for (var i = 0; i < count; i++)
            {
                int x = random.Next(-50, 1000), y = random.Next(-50, 700);
                // Mostly thin bars, which cross without being joined.
                var (w, h) = random.Next(2) == 0 ? (random.Next(1, 600), random.Next(1, 40)) : (random.Next(1, 40), random.Next(1, 600));
                region.Add(new PixelRect(x, y, x + w, y + h));
            }

            if (Overlap(Rects(region)))
                overlapping++;
            Assert.True(pieces.Cut(region));
            AssertCoversRegionOnce(Rects(region), Pieces(pieces));
            if (region.Count == 0)
                Assert.Equal(0, pieces.Count);
        }

        Assert.True(overlapping > 50, $"only {overlapping} regions had overlapping rectangles");
    }

    [Fact]
    public void ARegionNeedingTooManyPiecesIsNotCut()
    {
        // Eight upright bars, then eight across them: each of those is cut into nine.
        var coordinates = new List<int>();
        for (var i = 0; i < 8; i++)
            coordinates.AddRange([100 * i + 10, 0, 100 * i + 12, 1000]);
        for (var i = 0; i < 8; i++)
            coordinates.AddRange([0, 100 * i + 10, 1000, 100 * i + 12]);
        var region = Region(1000, 1000, [.. coordinates]);
        Assert.Equal(16, region.Count);

        var pieces = new DisjointRects();
        Assert.False(pieces.Cut(region));
        Assert.Equal(0, pieces.Count);
    }
}
