namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// Whether a whole-screen paint that a frame painted in part could avoid is worth it: growing the kept prefix or
/// making the suffix layer each paints the whole screen once, to spare the following frames painting some items
/// inside their changed rectangles. That pays only while the changes come frame after frame (an animation, the
/// menu's ring), not for a timer that changes once a second, and only when the pixels spared in
/// <see cref="PaybackFrames"/> such frames add up to what the whole paint costs.
/// </summary>
internal sealed class WholePaintPayback
{
    /// <summary>Frames of the same changes that must pay for a whole paint.</summary>
    public const int PaybackFrames = 16;

    /// <summary>The same for a layer laid over the changes, which is kept for as long as it lines up with the list
    /// rather than given up at the next change of pace: it is given twice as long.</summary>
    public const int LayerPaybackFrames = 2 * PaybackFrames;

    /// <summary>What painting an item into one more rectangle costs beside its pixels (a batch sent and a clip set), in
    /// pixels painted: under llvmpipe about 20 µs.</summary>
    public const long PixelsPerPiece = 4096;

    /// <summary>Longest gap between two changing frames that still counts as changes coming frame after frame (six
    /// frames at the 60 a second a picture is looked at: a late frame or two does not end an animation).</summary>
    public const double SteadyGapSeconds = 0.1;

    /// <summary>Changing frames in a row, each within <see cref="SteadyGapSeconds"/> of the last, before a whole paint may pay.</summary>
    public const int SteadyFrames = 3;

    private double lastChangeAt = double.NegativeInfinity;
    private int run;

    /// <summary>Whether this frame's changes came right after the last frame's (counted by <see cref="Note"/>).</summary>
    public bool Steady { get; private set; }

    /// <summary>Whether the changes have come frame after frame for <see cref="SteadyFrames"/> frames.</summary>
    public bool Animating => run >= SteadyFrames;

    /// <summary>Takes in a painted frame at <paramref name="now"/> seconds, and whether anything in it changed.</summary>
    public void Note(double now, bool changed)
    {
        if (!changed)
        {
            Steady = false;
            if (now - lastChangeAt > SteadyGapSeconds)
                run = 0;
            return;
        }

        Steady = now - lastChangeAt <= SteadyGapSeconds;
        run = Steady ? run + 1 : 1;
        lastChangeAt = now;
    }

    /// <summary>Forgets the changes seen (a frame painted without the cache).</summary>
    public void Reset()
    {
        lastChangeAt = double.NegativeInfinity;
        run = 0;
        Steady = false;
    }

    /// <summary>
    /// Whether sparing items <paramref name="from"/> to <paramref name="to"/> (by <paramref name="bounds"/>) inside
    /// <paramref name="damage"/> pays for painting the whole screen once: the frames are <see cref="Animating"/>, and
    /// <see cref="PaybackFrames"/> (or <see cref="LayerPaybackFrames"/>) times what is spared is at least what painting
    /// every item on the screen costs.
    /// An item costs its pixels plus <see cref="PixelsPerPiece"/> for each rectangle it is painted into; with
    /// <paramref name="laidOver"/> the spared items come back as one layer over each rectangle, whose pixels count
    /// against them.
    /// </summary>
    public bool Pays(ReadOnlySpan<PixelRect> bounds, int from, int to, IRectList damage, PixelRect screen, bool laidOver)
    {
        if (!Animating || to <= from)
            return false;
        long spared = 0;
        for (var r = 0; r < damage.Count; r++)
        {
            var cover = default(PixelRect);
            for (var i = from; i < to; i++)
            {
                var part = bounds[i].Intersect(damage[r]);
                if (part.IsEmpty)
                    continue;
                spared += part.Area + PixelsPerPiece;
                cover = cover.Union(part);
            }

            if (laidOver)
                spared -= cover.Area;
        }

        long whole = screen.Area;
        for (var i = 0; i < bounds.Length; i++)
            whole += bounds[i].Intersect(screen).Area;
        return spared * (laidOver ? LayerPaybackFrames : PaybackFrames) >= whole;
    }
}
