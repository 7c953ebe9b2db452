using Quorvalen.Engine;

namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// Follows the draw list from frame to frame: where this frame's list first differs from the last one, and how
/// long a prefix has looked the same for the last few frames, so it is worth keeping painted. Items compare by
/// what they put on screen; a focused field counts as changed when its caret blinks. Allocates only to grow.
/// </summary>
internal sealed class DrawListTracker
{
    /// <summary>Frames in a row an item must look unchanged before it counts as stable.</summary>
    public const int StableFrames = 2;

    private readonly int[] recentFirstChanges = new int[StableFrames];
    private int recentIndex;
    private DrawItem[] last = new DrawItem[256];
    private int lastCount = -1;
    private DrawView lastView;

    /// <summary>Index of this frame's first item that differs from the last frame (the count when none does); 0 when the view changed.</summary>
    public int FirstChange { get; private set; }

    /// <summary>How many leading items have looked the same in each of the last <see cref="StableFrames"/> frames.</summary>
    public int StablePrefix { get; private set; }

    /// <summary>Takes in this frame's list, painted against <paramref name="view"/> with focused fields' carets shown or not.</summary>
    public void Observe(IReadOnlyList<DrawItem> items, in DrawView view, bool caretShown)
    {
        var count = items.Count;
        var first = 0;
        if (lastCount >= 0 && view == lastView)
        {
            var common = Math.Min(count, lastCount);
            while (first < common && Same(last[first], items[first], caretShown))
                first++;
        }

        RecordFirstChange(first, count);

        if (last.Length < count)
            Array.Resize(ref last, Math.Max(count, last.Length * 2));
        for (var i = first; i < count; i++)
        {
            last[i] = items[i];
            last[i].Focused = items[i].Focused && caretShown;
        }

        lastCount = count;
        lastView = view;
    }

    /// <summary>Takes in a frame whose list, view and caret are those of the last one, without comparing them: what
    /// <see cref="Observe"/> would find for an unchanged list.</summary>
    public void ObserveSame()
    {
        var count = Math.Max(lastCount, 0);
        RecordFirstChange(count, count);
    }

    private void RecordFirstChange(int first, int count)
    {
        FirstChange = first;
        recentFirstChanges[recentIndex] = first;
        recentIndex = (recentIndex + 1) % StableFrames;
        var stable = int.MaxValue;
        foreach (var f in recentFirstChanges)
            stable = Math.Min(stable, f);
        StablePrefix = Math.Min(stable, count);
    }

    /// <summary>Whether <paramref name="now"/> puts the same pixels on screen as the kept copy of an item (focus kept as shown or not).</summary>
    internal static bool Same(in DrawItem kept, in DrawItem now, bool caretShown) =>
        kept.Kind == now.Kind && ReferenceEquals(kept.Sprite, now.Sprite) && kept.Color == now.Color &&
        kept.Center == now.Center && kept.Size == now.Size && kept.Rotation == now.Rotation && kept.Rect == now.Rect &&
        string.Equals(kept.Text, now.Text, StringComparison.Ordinal) && kept.FontSize == now.FontSize &&
        kept.Align == now.Align && kept.Focused == (now.Focused && caretShown) &&
        string.Equals(kept.Placeholder, now.Placeholder, StringComparison.Ordinal);
}
