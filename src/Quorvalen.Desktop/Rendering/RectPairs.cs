namespace Quorvalen.Desktop.Rendering;

/// <summary>Which two rectangles of a list cost the fewest extra pixels to cover with one.</summary>
internal static class RectPairs
{
    /// <summary>The pair among the first <paramref name="count"/> (at least two) whose union adds the fewest pixels
    /// over the two, and how many it adds.</summary>
    public static (int A, int B, long Growth) Cheapest(PixelRect[] rects, int count)
    {
        int bestA = 0, bestB = 1;
        var bestGrowth = long.MaxValue;
        for (var a = 0; a < count; a++)
        {
            for (var b = a + 1; b < count; b++)
            {
                var growth = rects[a].Union(rects[b]).Area - rects[a].Area - rects[b].Area;
                if (growth < bestGrowth)
                    (bestA, bestB, bestGrowth) = (a, b, growth);
            }
        }

        return (bestA, bestB, bestGrowth);
    }
}
