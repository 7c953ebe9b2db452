namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// A damage region cut into rectangles that do not overlap and cover exactly its pixels, so that all of them can
/// be put back first and then painted one after another without any pixel being painted twice (a software GL
/// finishes its queued painting before each copy, so copies between paints cost far more than copies together).
/// Gives up past <see cref="MaxPieces"/>. Allocates nothing.
/// </summary>
internal sealed class DisjointRects : IRectList
{
    /// <summary>Most pieces kept; a region that needs more is not cut.</summary>
    public const int MaxPieces = 64;

    private readonly PixelRect[] pieces = new PixelRect[MaxPieces];

    // Pieces of the rectangle being cut, waiting to be cut by the next kept piece.
    private readonly PixelRect[] pending = new PixelRect[MaxPieces];
    private readonly PixelRect[] cut = new PixelRect[MaxPieces];

    public int Count { get; private set; }

    public PixelRect this[int index] => pieces[index];

    /// <summary>Cuts <paramref name="region"/>; false (and no pieces) when it would take more than <see cref="MaxPieces"/>.</summary>
    public bool Cut(DamageRegion region)
    {
        Count = 0;
        for (var i = 0; i < region.Count; i++)
        {
            if (!Add(region[i]))
            {
                Count = 0;
                return false;
            }
        }

        return true;
    }

    // Keeps the parts of rect that no kept piece covers.
    private bool Add(PixelRect rect)
    {
        if (rect.IsEmpty)
            return true;
        pending[0] = rect;
        var waiting = 1;
        for (var k = 0; k < Count && waiting > 0; k++)
        {
            var keptPiece = pieces[k];
            var next = 0;
            for (var p = 0; p < waiting; p++)
            {
                var part = pending[p];
                if (!part.Intersects(keptPiece))
                {
                    if (next == MaxPieces)
                        return false;
                    cut[next++] = part;
                    continue;
                }

                if (!Subtract(part, keptPiece, ref next))
                    return false;
            }

            Array.Copy(cut, pending, next);
            waiting = next;
        }

        if (Count + waiting > MaxPieces)
            return false;
        Array.Copy(pending, 0, pieces, Count, waiting);
        Count += waiting;
        return true;
    }

    // What of a is outside b, as up to four bands: above, below, then left and right within b's rows.
    private bool Subtract(PixelRect a, PixelRect b, ref int next)
    {
        var top = Math.Max(a.Y0, b.Y0);
        var bottom = Math.Min(a.Y1, b.Y1);
        return Put(new PixelRect(a.X0, a.Y0, a.X1, top), ref next)
            && Put(new PixelRect(a.X0, bottom, a.X1, a.Y1), ref next)
            && Put(new PixelRect(a.X0, top, Math.Max(a.X0, b.X0), bottom), ref next)
            && Put(new PixelRect(Math.Min(a.X1, b.X1), top, a.X1, bottom), ref next);
    }

    private bool Put(PixelRect r, ref int next)
    {
        if (r.IsEmpty)
            return true;
        if (next == MaxPieces)
            return false;
        cut[next++] = r;
        return true;
    }
}
