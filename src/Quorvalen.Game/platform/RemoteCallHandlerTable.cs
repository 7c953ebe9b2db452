using System.Diagnostics.CodeAnalysis;

namespace Quorvalen.Game.Platform;

/// <summary>A plain table of named remote call handlers.</summary>
public sealed class RemoteCallHandlerTable : IRemoteCallReceiver
{
    private readonly Dictionary<string, Action<RemoteCallArgs>> handlers = new(StringComparer.Ordinal);

    /// <summary>Adds or replaces the handler for <paramref name="callName"/>.</summary>
    public RemoteCallHandlerTable Add(string callName, Action<RemoteCallArgs> handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(callName);
        handlers[callName] = handler ?? throw new ArgumentNullException(nameof(handler));
        return this;
    }

    /// <summary>The call names that have a handler.</summary>
    public IEnumerable<string> Names => handlers.Keys;

    /// <inheritdoc/>
    public bool TryGetHandler(string callName, [MaybeNullWhen(false)] out Action<RemoteCallArgs> handler) =>
        handlers.TryGetValue(callName, out handler);
}
