using System.Diagnostics.CodeAnalysis;

namespace Quorvalen.Game.Platform;

/// <summary>The receiving end of a networking view: finds the handler for a call name.</summary>
public interface IRemoteCallReceiver
{
    /// <summary>Looks up the handler registered under <paramref name="callName"/>.</summary>
    bool TryGetHandler(string callName, [MaybeNullWhen(false)] out Action<RemoteCallArgs> handler);
}
