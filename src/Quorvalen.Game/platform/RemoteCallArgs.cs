namespace Quorvalen.Game.Platform;

/// <summary>
/// The ordered arguments a remote call handler receives. They are valid while the handler runs: the room client
/// hands the same object to later calls, so a handler that keeps arguments copies the values it needs.
/// </summary>
public sealed class RemoteCallArgs
{
    /// <summary>An empty argument list.</summary>
    public static readonly RemoteCallArgs Empty = new([]);

    private RemoteCallArg[] items;

    // Set on the argument lists of a pool: the one array of one length they hand out, reused.
    private readonly RemoteCallArg[]? own;

    /// <summary>Wraps the given arguments; the array must not change afterwards.</summary>
    public RemoteCallArgs(RemoteCallArg[] items) => this.items = items;

    private RemoteCallArgs(int length)
    {
        items = [];
        // No arguments share the one empty array: a call without any is no reason to allocate.
        own = length == 0 ? [] : new RemoteCallArg[length];
    }

    /// <summary>Number of arguments.</summary>
    public int Count => items.Length;

    /// <summary>The argument at <paramref name="index"/>.</summary>
    public RemoteCallArg this[int index] => items[index];

    /// <summary>The integer at <paramref name="index"/>.</summary>
    public int GetInt(int index) => items[index].AsInt;

    /// <summary>The float at <paramref name="index"/>.</summary>
    public float GetFloat(int index) => items[index].AsFloat;

    /// <summary>The text at <paramref name="index"/>.</summary>
    public string GetText(int index) => items[index].AsText;

    /// <summary>The arguments as a read-only list.</summary>
    public IReadOnlyList<RemoteCallArg> AsList() => items;

    /// <summary>The arguments as a span, for checks that take no copy.</summary>
    public ReadOnlySpan<RemoteCallArg> AsSpan() => items;

    /// <inheritdoc/>
    public override string ToString() => "(" + string.Join(", ", items) + ")";

    internal static RemoteCallArgs Reusable(int length) => new(length);

    /// <summary>Whether this list belongs to a pool and is handed out now.</summary>
    internal bool IsRented { get; private set; }

    internal bool IsReusable => own != null;

    /// <summary>How many arguments a pooled list holds whenever it is handed out.</summary>
    internal int Length => own?.Length ?? items.Length;

    internal Span<RemoteCallArg> Use()
    {
        IsRented = true;
        items = own!;
        return items;
    }

    // An emptied list makes a late reader fail on its first read instead of reading another call's values.
    internal void Clear()
    {
        IsRented = false;
        Array.Clear(items);
        items = [];
    }
}
