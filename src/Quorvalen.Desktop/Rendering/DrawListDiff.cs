using Quorvalen.Engine;

namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// Compares a painted frame's draw list with the one painted before it and says where the screen can differ:
/// the union of the old and new places of every item that changed, appeared or went. Lists are matched by their
/// common start and common end, so an item added or removed in the middle does not mark everything after it.
/// Outside the damage, each pixel is covered by the same unchanged items in the same order as before, so it
/// looks the same. Also hands out this frame's item bounds, for painting only what meets a damaged rectangle.
/// Allocates only to grow.
/// </summary>
internal sealed class DrawListDiff(IItemBounds bounds)
{
    private DrawItem[] last = new DrawItem[256];
    private PixelRect[] lastBounds = new PixelRect[256];
    private PixelRect[] nowBounds = new PixelRect[256];
    // A new window size reaches GL's viewport only once raylib has handled the resize event, so the first frame
    // at a new size may be painted against the old one: frames are compared only once the view has held for this many.
    private const int SettleFrames = 2;

    private int lastCount = -1;
    private DrawView lastView;
    private int viewHeld;

    /// <summary>Where this frame can differ from the last one; meaningful only when <see cref="Whole"/> is false.</summary>
    public DamageRegion Damage { get; } = new();

    /// <summary>Index from which items are painted through a layer of their own; set before <see cref="Compare"/>.</summary>
    public int LayerFrom { get; set; } = int.MaxValue;

    /// <summary>The part of <see cref="Damage"/> that items from <see cref="LayerFrom"/> on make: where that layer must be painted again.</summary>
    public DamageRegion LayerDamage { get; } = new();

    /// <summary>True when there is no comparable last frame (the first ones, or the view just changed): all of it must be painted.</summary>
    public bool Whole { get; private set; } = true;

    /// <summary>Index of the first item that differs from the last frame (the count when none does; 0 when <see cref="Whole"/>).</summary>
    public int FirstChange { get; private set; }

    /// <summary>How many trailing items are the last frame's trailing items unchanged (matched from the end, never
    /// overlapping the unchanged start; 0 when <see cref="Whole"/>).</summary>
    public int UnchangedTail { get; private set; }

    /// <summary>Bounds of this frame's items, by index.</summary>
    public ReadOnlySpan<PixelRect> Bounds => lastBounds.AsSpan(0, Math.Max(lastCount, 0));

    /// <summary>Forgets the last frame, so the next one is <see cref="Whole"/>.</summary>
    public void Reset() => lastCount = -1;

    /// <summary>Takes in the frame about to be painted.</summary>
    public void Compare(IReadOnlyList<DrawItem> items, in DrawView view, bool caretShown)
    {
        var count = items.Count;
        Grow(count);
        Damage.Clear(view.Width, view.Height);
        LayerDamage.Clear(view.Width, view.Height);
        viewHeld = lastCount >= 0 && view == lastView ? viewHeld + 1 : 0;
        var comparable = viewHeld >= SettleFrames;
        Whole = !comparable;
        var common = comparable ? Math.Min(count, lastCount) : 0;
        var head = 0;
        while (head < common && DrawListTracker.Same(last[head], items[head], caretShown))
        {
            nowBounds[head] = lastBounds[head];
            head++;
        }

        var tail = 0;
        while (tail < common - head && DrawListTracker.Same(last[lastCount - 1 - tail], items[count - 1 - tail], caretShown))
        {
            nowBounds[count - 1 - tail] = lastBounds[lastCount - 1 - tail];
            tail++;
        }

        FirstChange = comparable ? head : 0;
        UnchangedTail = comparable ? tail : 0;
        var pairwise = comparable && lastCount == count;
        for (var i = head; i < count - tail; i++)
        {
            if (pairwise && DrawListTracker.Same(last[i], items[i], caretShown))
            {
                nowBounds[i] = lastBounds[i];
                continue;
            }

            nowBounds[i] = bounds.Of(items[i], view);
            if (!comparable)
                continue;
            AddDamage(nowBounds[i], i);
            if (pairwise)
                AddDamage(lastBounds[i], i);
        }

        if (comparable && !pairwise)
        {
            for (var i = head; i < lastCount - tail; i++)
                AddDamage(lastBounds[i], i);
        }

        for (var i = head; i < count; i++)
        {
            last[i] = items[i];
            last[i].Focused = items[i].Focused && caretShown;
        }

        (lastBounds, nowBounds) = (nowBounds, lastBounds);
        lastCount = count;
        lastView = view;
    }

    private void AddDamage(PixelRect rect, int index)
    {
        Damage.Add(rect);
        if (index >= LayerFrom)
            LayerDamage.Add(rect);
    }

    private void Grow(int count)
    {
        if (last.Length >= count)
            return;
        var size = Math.Max(count, last.Length * 2);
        Array.Resize(ref last, size);
        Array.Resize(ref lastBounds, size);
        Array.Resize(ref nowBounds, size);
    }
}
