namespace Quorvalen.Game.Platform;

/// <summary>The ordered arguments a remote call handler receives.</summary>
public sealed class RemoteCallArgs
{
    /// <summary>An empty argument list.</summary>
    public static readonly RemoteCallArgs Empty = new([]);

    private readonly RemoteCallArg[] items;

    /// <summary>Wraps the given arguments; the array must not change afterwards.</summary>
    public RemoteCallArgs(RemoteCallArg[] items) => this.items = items;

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
}
