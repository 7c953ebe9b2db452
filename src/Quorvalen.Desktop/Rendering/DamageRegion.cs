namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// The parts of the screen that must be painted again, as a few rectangles inside the screen. Rectangles that
/// overlap or lie close are joined when that adds little area; past <see cref="MaxRects"/> the pair whose join
/// adds the least is joined. Rectangles may still overlap: each is painted whole, so overlap costs time, not
/// correctness. Allocates nothing.
/// </summary>
internal sealed class DamageRegion : IRectList
{
    /// <summary>Most rectangles kept; each costs one pass over the draw list.</summary>
    public const int MaxRects = 16;

    // A join that adds at most this many pixels is cheaper than the extra pass.
    private const long FreeJoinPixels = 48 * 48;

    private readonly PixelRect[] rects = new PixelRect[MaxRects + 1];
    private PixelRect screen;

    public int Count { get; private set; }

    public PixelRect this[int index] => rects[index];

    /// <summary>Pixels covered, overlaps counted twice.</summary>
    public long Area
    {
        get
        {
            long sum = 0;
            for (var i = 0; i < Count; i++)
                sum += rects[i].Area;
            return sum;
        }
    }

    /// <summary>Empties the region for a screen of <paramref name="width"/> by <paramref name="height"/>.</summary>
    public void Clear(int width, int height)
    {
        Count = 0;
        screen = new PixelRect(0, 0, width, height);
    }

    public void Add(PixelRect rect)
    {
        rect = rect.Intersect(screen);
        if (rect.IsEmpty)
            return;
        var joined = true;
        while (joined)
        {
            joined = false;
            for (var i = 0; i < Count; i++)
            {
                var union = rects[i].Union(rect);
                if (union.Area - rects[i].Area - rect.Area > FreeJoinPixels)
                    continue;
                rect = union;
                RemoveAt(i);
                joined = true;
                break;
            }
        }

        rects[Count++] = rect;
        if (Count > MaxRects)
            JoinCheapestPair();
    }

    private void JoinCheapestPair()
    {
        var (bestA, bestB, _) = RectPairs.Cheapest(rects, Count);
        var union = rects[bestA].Union(rects[bestB]);
        RemoveAt(bestB);
        RemoveAt(bestA);
        Add(union);
    }

    private void RemoveAt(int index)
    {
        rects[index] = rects[Count - 1];
        Count--;
    }
}
