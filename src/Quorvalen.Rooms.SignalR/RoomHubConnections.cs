/*
 * Opens, looks up and drops the per-connection state behind RoomHub, whose instances are made anew
 * for each call. Open builds a sink for outgoing messages and a handler for incoming ones; the
 * handler lives in the connection's Items, the sink in a dictionary by connection id. Get then
 * serves each message, and Drop undoes both when the connection ends.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.SignalR;

/// <summary>Ties each SignalR connection to its connection handler in the core.</summary>
public sealed class RoomHubConnections(RoomService service, IHubContext<RoomHub, IRoomHubClient> hub, ILogger<RoomHub> logger)
{
    private const string HandlerKey = "room.handler";
    private readonly ConcurrentDictionary<string, SignalRSink> sinks = new(StringComparer.Ordinal);

    /// <summary>The core behind the hub.</summary>
    public RoomService Service => service;

    /// <summary>Closes every connection with <see cref="ErrorCodes.ServerShutdown"/> and completes once each has sent
    /// its notice and hung up (or been cut after the grace time).</summary>
    public Task CloseAllAsync()
    {
        service.CloseAll();
        // Values is a snapshot, so a connection opened after this point is not waited for; with no
        // sinks the task is already complete.
        return Task.WhenAll(sinks.Values.Select(sink => sink.Completion));
    }

    internal void Open(HubCallerContext context)
    {
        // RoomHubLifetimeManager must have stored the context before the hub's OnConnectedAsync
        // runs; without it the sink gets no keep-alive.
        var keepAlive = context.Items.TryGetValue(RoomHubLifetimeManager.ConnectionKey, out var connection) && connection is HubConnectionContext hubConnection
            ? new ConnectionKeepAlive(hubConnection, service.Time)
            : null;
        context.Items.Remove(RoomHubLifetimeManager.ConnectionKey);
        var sink = new SignalRSink(hub.Clients.Client(context.ConnectionId), context, logger, service.Limits, service.Time, keepAlive);
        sinks[context.ConnectionId] = sink;
        // InboundBudget finds the handler by this same id to charge frames.
        context.Items[HandlerKey] = service.Open(sink, context.ConnectionId, transportCountsFrames: true);
    }

    internal RoomConnectionHandler? Get(HubCallerContext context) =>
        context.Items.TryGetValue(HandlerKey, out var handler) ? handler as RoomConnectionHandler : null;

    internal void Drop(HubCallerContext context, Exception? cause)
    {
        AdmissionSlot.ReleaseOf(context);
        var handler = Get(context);
        // Read before Dropped, so the log tells how things stood when the connection ended.
        var endedByServer = handler?.IsClosed == true;
        handler?.Dropped();
        if (sinks.TryRemove(context.ConnectionId, out var sink))
            sink.Stop();
        var how = endedByServer ? "after the server closed it" : cause != null ? "transport aborted: " + cause.Message : "closed by the client";
        logger.LogInformation("Connection {Id} ended: {How}", context.ConnectionId, how);
    }
}
