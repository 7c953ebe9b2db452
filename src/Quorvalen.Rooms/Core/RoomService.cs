using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.Core;

/// <summary>The room service without a transport: opens connection handlers over one room store and
/// closes those that time out.</summary>
public sealed class RoomService : IDisposable
{
    private readonly ConcurrentDictionary<string, RoomConnectionHandler> connections = new(StringComparer.Ordinal);
    private readonly Timer? sweeper;
    private long nextId;

    /// <summary>Creates a service with the given limits over <paramref name="store"/> (an in-process store if null).</summary>
    public RoomService(RoomLimits limits, IRoomStore? store = null, ILogger? logger = null)
    {
        Limits = limits;
        Store = store ?? new InProcessRoomStore(limits.MaxBufferedCallsPerRoom);
        Logger = logger ?? NullLogger.Instance;
        if (limits.HandshakeTimeout > TimeSpan.Zero || limits.IdleTimeout > TimeSpan.Zero)
            sweeper = new Timer(_ => Sweep(), null, TimeSpan.FromSeconds(0.5), TimeSpan.FromSeconds(0.5));
    }

    /// <summary>The limits every connection is held to.</summary>
    public RoomLimits Limits { get; }

    /// <summary>Where the rooms live.</summary>
    public IRoomStore Store { get; }

    /// <summary>The service's log.</summary>
    public ILogger Logger { get; }

    /// <summary>Number of open connections.</summary>
    public int ConnectionCount => connections.Count;

    /// <summary>Opens the server side of a new connection whose messages go to <paramref name="sink"/>.</summary>
    public RoomConnectionHandler Open(IServerMessageSink sink, string? connectionId = null)
    {
        var id = connectionId ?? "c" + Interlocked.Increment(ref nextId);
        var handler = new RoomConnectionHandler(this, sink, id);
        connections[id] = handler;
        return handler;
    }

    /// <summary>Closes every connection, telling each client that the server shuts down.</summary>
    public void CloseAll()
    {
        foreach (var handler in connections.Values)
            handler.Close(ErrorCodes.ServerShutdown, "server shutting down");
    }

    /// <inheritdoc/>
    public void Dispose() => sweeper?.Dispose();

    internal void Forget(RoomConnectionHandler handler) => connections.TryRemove(new KeyValuePair<string, RoomConnectionHandler>(handler.Id, handler));

    private void Sweep()
    {
        var now = Environment.TickCount64;
        foreach (var handler in connections.Values)
            handler.CheckTimeouts(now);
    }
}
