using System.Collections;

namespace Quorvalen.Engine;

/// <summary>
/// A sequence started again and again (a banner at every turn) without a new iterator each time. Its routine is a
/// loop whose every pass is one run, ending at <c>yield return Wait.EndOfPass</c>: a run that reaches it gives its
/// iterator back here, and the next start resumes that iterator at the top of the loop. A run stopped midway
/// drops its iterator, and a start while every iterator is busy makes a new one, so runs never share one.
/// </summary>
public sealed class ReusedSequence
{
    private readonly Func<IEnumerator> create;
    private readonly Stack<IEnumerator> parked = new();

    /// <param name="create">Makes a new iterator of the looping routine.</param>
    /// <param name="ready">Iterators made now, so that as many runs at once start without making one.</param>
    public ReusedSequence(Func<IEnumerator> create, int ready = 0)
    {
        this.create = create;
        for (var i = 0; i < ready; i++)
            parked.Push(create());
    }

    internal IEnumerator Take() => parked.Count > 0 ? parked.Pop() : create();

    internal void Park(IEnumerator routine) => parked.Push(routine);
}
