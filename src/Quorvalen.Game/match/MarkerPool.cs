using Quorvalen.Engine;

namespace Quorvalen.Game.Match;

/// <summary>
/// Cell markers made ahead and reused, so that picks and reveals make no objects during a match. A marker taken
/// is reset from its template (name, tag, placement on the cell, sprite, colour, drawing order) and is then
/// what a fresh copy of the template would be; a marker given back is parked under the pool's inactive holder.
/// </summary>
public sealed class MarkerPool
{
    private readonly GameObject holder;
    private readonly Dictionary<GameObject, Kind> kinds = new(ReferenceEqualityComparer.Instance);

    // Markers made ahead and never shown yet: their sprites join the drawing order when first shown.
    private int unshown;

    /// <summary>A pool whose markers wait, undrawn, in an inactive object under <paramref name="parent"/>.</summary>
    public MarkerPool(GameObject parent)
    {
        holder = new GameObject("MarkerPool", parent);
        holder.SetActive(false);
    }

    /// <summary>Markers of <paramref name="template"/> waiting to be taken.</summary>
    public int FreeCount(GameObject template) =>
        kinds.TryGetValue(template, out var kind) ? kind.Returned.Count + kind.Unshown.Count : 0;

    /// <summary>Makes <paramref name="count"/> markers of <paramref name="template"/> ready; they wake when first taken.</summary>
    public void Fill(GameObject template, int count)
    {
        var kind = KindOf(template);
        kind.Made += count;
        kind.Unshown.EnsureCapacity(kind.Made);
        kind.Returned.EnsureCapacity(kind.Made);
        holder.ReserveChildren(holder.ChildCount + count);
        for (var i = 0; i < count; i++)
            kind.Unshown.Push(template.Runtime.Instantiate(template, holder.Position, 0f, holder));
        unshown += count;
    }

    /// <summary>
    /// Makes room in the drawing order for every marker not shown yet, so that no first showing grows it; called as
    /// play begins, when the scene's other sprites are in (a first taking makes room too).
    /// </summary>
    public void ReserveDrawing() => holder.Runtime.Renderers.Reserve(unshown);

    /// <summary>A marker of <paramref name="template"/> on <paramref name="cell"/>, at its position and rotation.</summary>
    public GameObject Take(GameObject template, GameObject cell)
    {
        var kind = KindOf(template);
        GameObject? marker = null;
        if (kind.Returned.Count > 0)
        {
            marker = kind.Returned.Pop();
        }
        else if (kind.Unshown.Count > 0)
        {
            ReserveDrawing();
            unshown--;
            marker = kind.Unshown.Pop();
        }

        if (marker is null || marker.IsDestroyed)
            return template.Runtime.Instantiate(template, cell.Position, cell.Rotation, cell);

        marker.Name = template.Name;
        marker.Tag = template.Tag;
        marker.LocalScale = template.LocalScale;
        var renderer = marker.GetComponent<SpriteRenderer>();
        var original = template.GetComponent<SpriteRenderer>();
        if (renderer is not null && original is not null)
        {
            renderer.Sprite = original.Sprite;
            renderer.Color = original.Color;
            renderer.SortingOrder = original.SortingOrder;
            renderer.Enabled = original.Enabled;
            renderer.Runtime.Renderers.Renew(renderer);
        }

        marker.SetActive(template.ActiveSelf);
        marker.SetParent(cell, keepWorldPlacement: false);
        marker.Position = cell.Position;
        marker.Rotation = cell.Rotation;
        return marker;
    }

    /// <summary>Takes <paramref name="marker"/> off its cell to be reused for <paramref name="template"/>.</summary>
    public void Return(GameObject template, GameObject marker)
    {
        if (marker.IsDestroyed)
            return;
        marker.SetParent(holder, keepWorldPlacement: false);
        KindOf(template).Returned.Push(marker);
    }

    private Kind KindOf(GameObject template)
    {
        if (!kinds.TryGetValue(template, out var kind))
        {
            kind = new Kind();
            kinds[template] = kind;
        }

        return kind;
    }

    private sealed class Kind
    {
        public readonly Stack<GameObject> Unshown = new();
        public readonly Stack<GameObject> Returned = new();
        public int Made;
    }
}
