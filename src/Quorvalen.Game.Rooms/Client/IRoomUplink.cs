using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Game.Rooms.Client;

/// <summary>What carries a client's messages to the service and back (in memory, or a SignalR connection).</summary>
internal interface IRoomUplink : IAsyncDisposable
{
    /// <summary>Finds what carries the messages where that takes a while (a server to look for or to start); the
    /// client awaits it before opening.</summary>
    Task PrepareAsync() => Task.CompletedTask;

    /// <summary>Whether a send completes before it returns, on the caller's thread (in memory), as known once
    /// prepared: the client then sends from its dispatch, with no loop of its own.</summary>
    bool SendsInline => false;

    /// <summary>Opens the connection and sends the greeting; what comes back goes to <paramref name="receiver"/>.
    /// Throws when nothing answers.</summary>
    Task OpenAsync(string version, IUplinkReceiver receiver);

    /// <summary>Sends one wire message; messages go out in the order of the calls. Once the returned task has
    /// completed, the client reuses <paramref name="batch"/> and its calls: an uplink that keeps anything of them
    /// afterwards keeps a copy.</summary>
    Task SendAsync(ClientBatch batch);

    /// <summary>Closes the connection from this side.</summary>
    Task CloseAsync();
}
