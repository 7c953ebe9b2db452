namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// The rectangles a frame shown in place copies from the back buffer to the window: the changed ones, joined
/// while one copy of a union costs less than copying its two parts. Each copy is a round trip to the X server
/// (a put and a sync), worth far more than the few extra pixels a union copies; the back buffer holds the whole
/// frame, so copying pixels that did not change is harmless. Allocates nothing.
/// </summary>
internal sealed class PresentCopies : IRectList
{
    /// <summary>Pixels a join may add: under llvmpipe a copy costs the game and the X server together about 50 µs
    /// and 1.6 ns per pixel (Mesa copies the pixels into shared memory, the X server out of it).</summary>
    public const long FreeJoinPixels = 32 * 1024;

    private readonly PixelRect[] rects = new PixelRect[DamageRegion.MaxRects + 1];

    public int Count { get; private set; }

    public PixelRect this[int index] => rects[index];

    /// <summary>Takes <paramref name="changed"/>'s rectangles and joins them where that pays.</summary>
    public void From(IRectList changed)
    {
        Count = 0;
        for (var i = 0; i < changed.Count && Count < rects.Length; i++)
        {
            if (!changed[i].IsEmpty)
                rects[Count++] = changed[i];
        }

        while (Count > 1)
        {
            var (bestA, bestB, bestGrowth) = RectPairs.Cheapest(rects, Count);
            if (bestGrowth > FreeJoinPixels)
                return;
            rects[bestA] = rects[bestA].Union(rects[bestB]);
            rects[bestB] = rects[--Count];
        }
    }
}
