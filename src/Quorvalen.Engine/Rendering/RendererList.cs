namespace Quorvalen.Engine;

/// <summary>The live sprite displays, kept in drawing order (sorting order, then creation order).</summary>
public sealed class RendererList
{
    private readonly List<SpriteRenderer> renderers = [];
    private long nextSerial;

    public int Count => renderers.Count;

    internal void Add(SpriteRenderer r)
    {
        r.Serial = nextSerial++;
        renderers.Add(r);
    }

    internal void Remove(SpriteRenderer r) => renderers.Remove(r);

    /// <summary>Makes room for <paramref name="more"/> renderers beyond those there are, so that waking them grows no list.</summary>
    public void Reserve(int more) => renderers.EnsureCapacity(renderers.Count + more);

    /// <summary>Draws <paramref name="r"/> after every renderer of its order there is now, as one just added would be
    /// (a reused object shown again draws as a new one).</summary>
    public void Renew(SpriteRenderer r)
    {
        r.Serial = nextSerial++;
        r.GameObject?.Runtime.LookChanged();
    }

    /// <summary>Sorts by drawing order; insertion sort, because the list is almost always sorted already.</summary>
    internal void Sort()
    {
        for (var i = 1; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var j = i - 1;
            while (j >= 0 && Before(r, renderers[j]))
            {
                renderers[j + 1] = renderers[j];
                j--;
            }

            renderers[j + 1] = r;
        }
    }

    private static bool Before(SpriteRenderer a, SpriteRenderer b) =>
        a.SortingOrder < b.SortingOrder || (a.SortingOrder == b.SortingOrder && a.Serial < b.Serial);

    internal SpriteRenderer this[int index] => renderers[index];
}
