/*
 * Checks how a DamageRegion gathers changed rectangles: it clips them to the size given to Clear,
 * joins those that overlap closely, and stays within MaxRects while still covering what was added.
 */
using Quorvalen.Desktop.Rendering;

namespace Quorvalen.Desktop.Tests;

public sealed class DamageRegionTests
{
    private static List<PixelRect> Rects(DamageRegion region)
    {
        var list = new List<PixelRect>();
        for (var i = 0; i < region.Count; i++)
            list.Add(region[i]);
        return list;
    }

    [Fact]
    public void OverlappingRectsAreJoined_FarOnesKeptApart_AndAllIsClippedToTheScreen()
    {
        var region = new DamageRegion();
        region.Clear(1280, 720);
        region.Add(new PixelRect(100, 100, 200, 200));
        region.Add(new PixelRect(120, 120, 220, 220));
        region.Add(new PixelRect(900, 500, 1000, 600));
        region.Add(new PixelRect(1250, 700, 1400, 800));
        region.Add(new PixelRect(-50, -50, -10, -10));
        region.Add(default);

        // The first two share 80x80 pixels, so joining them covers 14400 pixels instead of 13600.
        // The one at the corner is cut to the screen's edge, and the off-screen and empty ones
        // leave no entry. Sorting by X0 keeps the test independent of the region's own order.
        Assert.Equal(
            [new PixelRect(100, 100, 220, 220), new PixelRect(900, 500, 1000, 600), new PixelRect(1250, 700, 1280, 720)],
            Rects(region).OrderBy(r => r.X0));
    }

    [Fact]
    public void ManyScatteredRectsAreJoinedDownToTheLimit_StillCoveringEveryOne()
    {
        var region = new DamageRegion();
        region.Clear(1280, 720);
        var added = new List<PixelRect>();
        for (var i = 0; i < 40; i++)
        {
            // The remainders scatter the squares but keep them on screen (right edge below 1220,
            // bottom below 670), so clipping cannot shrink one and spoil the coverage check.
            var r = new PixelRect(i * 31 % 1200, i * 67 % 650, i * 31 % 1200 + 20, i * 67 % 650 + 20);
            added.Add(r);
            region.Add(r);
        }

        Assert.InRange(region.Count, 1, DamageRegion.MaxRects);
        foreach (var r in added)
            Assert.Contains(Rects(region), d => d.Intersect(r) == r);
        // One rectangle over the whole screen would pass the checks above; this rules it out.
        Assert.True(region.Area < 1280L * 720);
    }
}
