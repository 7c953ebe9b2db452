namespace Quorvalen.Game.Platform;

/// <summary>
/// Argument lists reused from call to call, so that running a handler allocates nothing. Handlers nest (a
/// handler's send to all runs the sender's handler inside it), so each running handler has a list of its own:
/// rent one per call and return it once the handler has returned. Lists are kept by length, so a list handed back
/// serves the next call of that length as it is. One thread only.
/// </summary>
public sealed class RemoteCallArgsPool
{
    private Stack<RemoteCallArgs>?[] freeByLength = [];

    /// <summary>A list of <paramref name="count"/> arguments, to be filled through <paramref name="items"/>
    /// before it is handed out.</summary>
    public RemoteCallArgs Rent(int count, out Span<RemoteCallArg> items)
    {
        var args = FreeOf(count).TryPop(out var reused) ? reused : RemoteCallArgs.Reusable(count);
        items = args.Use();
        return args;
    }

    /// <summary>A list holding a copy of <paramref name="args"/>.</summary>
    public RemoteCallArgs Rent(ReadOnlySpan<RemoteCallArg> args)
    {
        var rented = Rent(args.Length, out var items);
        args.CopyTo(items);
        return rented;
    }

    /// <summary>Takes back a list once the handler it was given to has returned; nothing may read it afterwards.</summary>
    public void Return(RemoteCallArgs args)
    {
        if (!args.IsReusable)
            return;
        if (!args.IsRented)
            throw new InvalidOperationException("Argument list returned twice.");
        args.Clear();
        FreeOf(args.Length).Push(args);
    }

    /// <summary>Makes sure <paramref name="lists"/> lists of <paramref name="count"/> arguments are there to rent,
    /// so that holding that many at once later allocates nothing.</summary>
    public void Reserve(int count, int lists)
    {
        var free = FreeOf(count);
        free.EnsureCapacity(lists);
        while (free.Count < lists)
            free.Push(RemoteCallArgs.Reusable(count));
    }

    private Stack<RemoteCallArgs> FreeOf(int count)
    {
        if (count >= freeByLength.Length)
            Array.Resize(ref freeByLength, count + 1);
        return freeByLength[count] ??= new Stack<RemoteCallArgs>();
    }
}
