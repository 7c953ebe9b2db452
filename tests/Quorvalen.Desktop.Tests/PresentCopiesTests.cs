/*
 * Checks how PresentCopies turns a frame's changed rectangles into the rectangles that are copied.
 * A table of named cases pins the exact copies, and a run of random cases checks the rules behind
 * them: changed pixels stay covered, joins keep to a pixel budget, and no worthwhile join is left
 * over. Both tests feed their rectangles through the small list adapter to From, then read the
 * result back by Count and index.
 */
using Quorvalen.Desktop.Rendering;

namespace Quorvalen.Desktop.Tests;

public sealed class PresentCopiesTests
{
    private sealed class Rects(params PixelRect[] rects) : IRectList
    {
        public int Count => rects.Length;

        public PixelRect this[int index] => rects[index];
    }

    /// <summary>
    /// PixelRect takes edges, not a size: Square(100, 100, 60) runs from 100 to 160 on both axes.
    /// </summary>
    private static PixelRect Square(int x, int y, int side) => new(x, y, x + side, y + side);

    // A ring of turned squares, as the menu shows: twelve rectangles around a centre.
    private static PixelRect[] Ring(int radius, int side) =>
        Enumerable.Range(0, 12).Select(i => Square(
            640 + (int)(radius * Math.Cos(i * Math.PI / 6)) - side / 2, 360 + (int)(radius * Math.Sin(i * Math.PI / 6)) - side / 2, side)).ToArray();

    // Changed rectangles and the copies expected of them.
    private static readonly Dictionary<string, (PixelRect[] Changed, PixelRect[] Expected)> Table = new()
    {
        ["nothing"] = ([], []),
        ["one"] = ([Square(10, 10, 50)], [Square(10, 10, 50)]),
        ["empty ones dropped"] = ([default, Square(10, 10, 50), new PixelRect(5, 5, 5, 40)], [Square(10, 10, 50)]),
        ["neighbours joined"] = ([Square(100, 100, 60), Square(170, 100, 60)], [new PixelRect(100, 100, 230, 160)]),
        ["overlapping joined"] = ([Square(100, 100, 60), Square(130, 130, 60)], [new PixelRect(100, 100, 190, 190)]),
        ["far corners kept apart"] = ([Square(0, 0, 40), Square(1200, 660, 40)], [Square(0, 0, 40), Square(1200, 660, 40)]),
        ["a small ring becomes one copy"] = (Ring(100, 60), [new PixelRect(510, 230, 770, 490)]),
        ["a wide ring: a copy per side, not the empty middle"] = (Ring(230, 80), [
            new PixelRect(370, 206, 481, 514), new PixelRect(485, 90, 795, 201), new PixelRect(486, 519, 795, 630), new PixelRect(799, 205, 910, 514),
        ]),
        ["a timer far from a hover: two copies"] = (
            [Square(20, 20, 30), Square(60, 20, 30), new PixelRect(1000, 650, 1200, 700)],
            [new PixelRect(20, 20, 90, 50), new PixelRect(1000, 650, 1200, 700)]),
    };

    public static TheoryData<string> Cases => new(Table.Keys);

    /// <summary>
    /// A join pays while the union adds few pixels: the two 60-pixel neighbours hold 7200 pixels
    /// and their union 130 * 60 = 7800, so 600 extra save a copy. The far corners would need 1240 *
    /// 700 = 868000 pixels for 3200 changed ones, so they stay apart.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void ChangedRectanglesAreJoinedOnlyWhereOneCopyIsCheaper(string name)
    {
        var (changed, expected) = Table[name];
        var copies = new PresentCopies();
        copies.From(new Rects(changed));

        // Both sides are sorted before the comparison, so the order in which the copies come out
        // is not tested.
        var got = Enumerable.Range(0, copies.Count).Select(i => copies[i]).OrderBy(r => r.X0).ThenBy(r => r.Y0).ToArray();
        Assert.True(expected.OrderBy(r => r.X0).ThenBy(r => r.Y0).SequenceEqual(got), $"{name}: got {string.Join(", ", got)}");
        // Every changed pixel is copied.
        foreach (var c in changed.Where(r => !r.IsEmpty))
            Assert.Contains(got, r => r.Intersect(c) == c);
    }

    [Fact]
    public void AJoinNeverAddsMoreThanACopyIsWorth()
    {
        // The fixed seed repeats the same 200 sets, so a failure can be reproduced.
        var random = new Random(12);
        for (var run = 0; run < 200; run++)
        {
            // Next excludes its upper bound, hence the + 1 to reach a full list. Sides start at 4,
            // so no rectangle is empty and a lower count can only come from joins.
            var changed = Enumerable.Range(0, random.Next(1, DamageRegion.MaxRects + 1))
                .Select(_ => Square(random.Next(0, 1200), random.Next(0, 650), random.Next(4, 80))).ToArray();
            var copies = new PresentCopies();
            copies.From(new Rects(changed));

            var got = Enumerable.Range(0, copies.Count).Select(i => copies[i]).ToArray();
            foreach (var c in changed)
                Assert.Contains(got, r => r.Intersect(c) == c);
            // Each copy given up took at most the free pixels with it.
            var joins = changed.Length - got.Length;
            // With 5 changed rectangles and 3 copies, the 2 joins allow 2 * FreeJoinPixels above
            // the summed areas.
            Assert.True(got.Sum(r => r.Area) <= changed.Sum(r => r.Area) + joins * PresentCopies.FreeJoinPixels);
            // No two copies left that would be cheaper as one.
            for (var a = 0; a < got.Length; a++)
                for (var b = a + 1; b < got.Length; b++)
                    Assert.True(got[a].Union(got[b]).Area - got[a].Area - got[b].Area > PresentCopies.FreeJoinPixels);
        }
    }
}
