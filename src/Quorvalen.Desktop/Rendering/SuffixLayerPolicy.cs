namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// Decides how many trailing items of the draw list are painted once into a transparent layer and laid over the
/// changes, instead of being painted again over every changed rectangle. A layer is made for the items that have
/// stayed the same in each of the last <see cref="BuildFrames"/> frames in which something below them changed (a
/// turning decoration under panels and texts); a one-off change never pays for one. Layering rounds colours a
/// little differently from painting item by item, so once made the layer is kept for as long as it can be (a change
/// inside it is painted into it where it happened), and it is dropped only when it no longer lines up with the list
/// (items added or removed among its own, a new view) or when nothing below it has changed for
/// <see cref="BuildFrames"/> frames; it grows when more items on top of it have stayed the same as long. Each way the
/// frame that makes, grows or drops it is painted whole, so the frames that count towards a layer must come one right
/// after the other (a timer that changes once a second never gets one), and a layer is made only where the caller
/// says it pays for that whole frame.
/// </summary>
internal sealed class SuffixLayerPolicy
{
    /// <summary>Frames in a row with changes below the same still items before they get a layer, and frames with
    /// changes only inside the layer before it is dropped.</summary>
    public const int BuildFrames = 8;

    // The unchanged tails of the last frames that changed, as a ring; `seen` of them are filled.
    private readonly int[] tails = new int[BuildFrames];
    private int seen;
    private int next;
    private int lastCount = -1;
    private int quietBelow;

    /// <summary>Trailing items painted through the layer this frame; 0 when there is none.</summary>
    public int Length { get; private set; }

    /// <summary>Whether the layer was made or dropped this frame: the layering changed, so the whole frame is painted again.</summary>
    public bool PaintWhole { get; private set; }

    /// <summary>Whether an item inside the layer differs from the last frame, so the layer must be painted again where it changed.</summary>
    public bool LayerChanged { get; private set; }

    /// <summary>Drops the layer (the frame is painted without the cache, or from nothing).</summary>
    public void Reset()
    {
        Length = 0;
        PaintWhole = false;
        LayerChanged = false;
        seen = 0;
        quietBelow = 0;
        lastCount = -1;
    }

    /// <summary>
    /// Takes in a frame of <paramref name="count"/> items, compared with the last painted one: the index of the first
    /// item that differs (the count when none does), how many trailing items are unchanged, and whether there was no
    /// comparable last frame at all. <paramref name="steady"/> says that the changes came right after the last frame's;
    /// <paramref name="pays"/>, if given, whether a layer of that many trailing items is worth the whole frame that makes it.
    /// </summary>
    public void Next(int count, int firstChange, int unchangedTail, bool whole, bool steady = true, Func<int, bool>? pays = null)
    {
        var sameCount = count == lastCount;
        lastCount = count;
        PaintWhole = false;
        LayerChanged = false;
        if (whole)
        {
            Length = 0;
            seen = 0;
            quietBelow = 0;
            return;
        }

        if (sameCount && firstChange >= count)
            return;
        // A change after a pause starts the count again.
        if (!steady)
            seen = 0;
        tails[next] = unchangedTail;
        next = (next + 1) % BuildFrames;
        seen = Math.Min(seen + 1, BuildFrames);

        if (Length > 0)
        {
            var inside = unchangedTail < Length;
            // Items added or removed among the layer's own: its trailing items are no longer the ones it holds.
            if (inside && !sameCount)
            {
                Drop();
                return;
            }

            LayerChanged = inside;
            quietBelow = firstChange >= count - Length ? quietBelow + 1 : 0;
            if (quietBelow >= BuildFrames)
            {
                Drop();
                return;
            }
        }

        // How many trailing items have stayed the same through the last frames that changed. A layer made while the
        // items at its top were still settling grows once more of them have.
        if (seen < BuildFrames)
            return;
        var stable = int.MaxValue;
        foreach (var t in tails)
            stable = Math.Min(stable, t);
        if (stable <= Length || (pays is not null && !pays(stable)))
            return;
        Length = stable;
        PaintWhole = true;
        LayerChanged = false;
        seen = 0;
        quietBelow = 0;
    }

    private void Drop()
    {
        Length = 0;
        PaintWhole = true;
        LayerChanged = false;
        seen = 0;
        quietBelow = 0;
    }
}
