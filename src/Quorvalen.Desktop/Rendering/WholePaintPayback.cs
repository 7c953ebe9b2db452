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
    public const int PaybackFrames = 8;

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
    /// <see cref="PaybackFrames"/> times the pixels spared is at least the pixels of every item on the screen.
    /// </summary>
    public bool Pays(ReadOnlySpan<PixelRect> bounds, int from, int to, IRectList damage, PixelRect screen)
    {
        if (!Animating || to <= from)
            return false;
        long spared = 0;
        for (var i = from; i < to; i++)
        {
            for (var r = 0; r < damage.Count; r++)
                spared += bounds[i].Intersect(damage[r]).Area;
        }

        long whole = screen.Area;
        for (var i = 0; i < bounds.Length; i++)
            whole += bounds[i].Intersect(screen).Area;
        return spared * PaybackFrames >= whole;
    }
}
