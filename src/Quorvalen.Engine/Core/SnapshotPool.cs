namespace Quorvalen.Engine;

/// <summary>
/// Reusable copies of lists that may change while they are walked (children removed while their parent is, components
/// woken that add others): a copy is rented, walked and returned, so walking allocates nothing once warm.
/// </summary>
internal sealed class SnapshotPool<T>
{
    private readonly Stack<List<T>> free = new();

    public List<T> Rent(IReadOnlyList<T> source)
    {
        var copy = free.Count > 0 ? free.Pop() : [];
        for (var i = 0; i < source.Count; i++)
            copy.Add(source[i]);
        return copy;
    }

    /// <summary>Takes every item out of <paramref name="source"/> into a rented copy.</summary>
    public List<T> RentAndClear(List<T> source)
    {
        var copy = Rent(source);
        source.Clear();
        return copy;
    }

    public void Return(List<T> copy)
    {
        copy.Clear();
        free.Push(copy);
    }
}
