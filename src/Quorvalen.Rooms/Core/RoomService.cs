using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Quorvalen.Rooms.Core;

/// <summary>The room service without a transport: opens connection handlers over one room store and
/// closes those that time out, on the clock it is given.</summary>
public sealed class RoomService : IDisposable
{
    /// <summary>How often silent connections are looked for.</summary>
    public static readonly TimeSpan SweepInterval = TimeSpan.FromSeconds(0.5);

    private readonly ConcurrentDictionary<string, RoomConnectionHandler> connections = new(StringComparer.Ordinal);
    private readonly ITimer? sweeper;
    private long nextId;

    /// <summary>Creates a service with the given limits over <paramref name="store"/> (an in-process store if null),
    /// reading time from <paramref name="time"/> (the system clock if null). <paramref name="referees"/> names the
    /// refereed rooms of the in-process store made here; a store given is told them when it is attached.</summary>
    public RoomService(RoomLimits limits, IRoomStore? store = null, ILogger? logger = null, TimeProvider? time = null, Referees.IRefereeFactory? referees = null)
    {
        Limits = limits;
        Time = time ?? TimeProvider.System;
        Logger = logger ?? NullLogger.Instance;
        Referees = referees;
        Store = store ?? new InProcessRoomStore(limits, referees, Time, Logger);
        if (limits.HandshakeTimeout > TimeSpan.Zero || limits.IdleTimeout > TimeSpan.Zero)
            sweeper = Time.CreateTimer(_ => Sweep(), null, SweepInterval, SweepInterval);
    }

    /// <summary>The limits every connection is held to.</summary>
    public RoomLimits Limits { get; }

    /// <summary>Where the rooms live.</summary>
    public IRoomStore Store { get; }

    /// <summary>Which rooms are refereed, or null when none is.</summary>
    public Referees.IRefereeFactory? Referees { get; }

    /// <summary>The service's log.</summary>
    public ILogger Logger { get; }

    /// <summary>The clock of every time-out and rate.</summary>
    public TimeProvider Time { get; }

    /// <summary>Reused pong messages.</summary>
    internal ServerMessagePool Messages { get; } = new();

    /// <summary>Number of open connections.</summary>
    public int ConnectionCount => connections.Count;

    /// <summary>Opens the server side of a new connection whose messages go to <paramref name="sink"/>. A transport
    /// that reports every inbound frame through <see cref="RoomConnectionHandler.Frames"/> sets
    /// <paramref name="transportCountsFrames"/>.</summary>
    public RoomConnectionHandler Open(IServerMessageSink sink, string? connectionId = null, bool transportCountsFrames = false)
    {
        var id = connectionId ?? "c" + Interlocked.Increment(ref nextId);
        var handler = new RoomConnectionHandler(this, sink, id, transportCountsFrames);
        connections[id] = handler;
        return handler;
    }

    /// <summary>The open connection with this id, or null.</summary>
    public RoomConnectionHandler? Find(string connectionId) => connections.GetValueOrDefault(connectionId);

    /// <summary>Closes every connection, telling each client that the server shuts down.</summary>
    public void CloseAll()
    {
        // Everyone first, so that no player hears its room mates leave before its own closing notice.
        foreach (var handler in connections.Values)
            handler.MarkShuttingDown();
        foreach (var handler in connections.Values)
            handler.Close(Protocol.ErrorCodes.ServerShutdown, "server shutting down");
    }

    /// <inheritdoc/>
    public void Dispose() => sweeper?.Dispose();

    internal void Forget(RoomConnectionHandler handler) => connections.TryRemove(new KeyValuePair<string, RoomConnectionHandler>(handler.Id, handler));

    private void Sweep()
    {
        var now = Time.GetTimestamp();
        foreach (var handler in connections.Values)
            handler.CheckTimeouts(now);
    }
}
