/*
 * Keeps per-connection state in the connection's own Items under two keys, so there is no shared
 * table to lock or clean up. Open must come first, as it stores the sink and the handler; Get then
 * finds the handler, and Drop ends both.
 */
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;
using Quorvalen.Rooms.Core;

namespace Quorvalen.Rooms.SignalR;

/// <summary>Ties each SignalR connection to its connection handler in the core.</summary>
public sealed class RoomHubConnections(RoomService service, IHubContext<RoomHub> hub, ILogger<RoomHub> logger)
{
    private const string HandlerKey = "room.handler";
    private const string SinkKey = "room.sink";

    /// <summary>The core behind the hub.</summary>
    public RoomService Service => service;

    internal void Open(HubCallerContext context)
    {
        var sink = new SignalRSink(hub.Clients.Client(context.ConnectionId), context, logger, service.Limits.MaxOutboundQueue);
        // Stored before service.Open runs, so that Drop can still stop the sink's pump if that
        // call throws.
        context.Items[SinkKey] = sink;
        context.Items[HandlerKey] = service.Open(sink, context.ConnectionId);
    }

    /// <summary>
    /// Null until Open has stored a handler.
    /// </summary>
    internal RoomConnectionHandler? Get(HubCallerContext context) =>
        context.Items.TryGetValue(HandlerKey, out var handler) ? handler as RoomConnectionHandler : null;

    internal void Drop(HubCallerContext context, Exception? cause)
    {
        if (cause != null)
            logger.LogInformation("Connection {Id} dropped: {Cause}", context.ConnectionId, cause.Message);
        Get(context)?.Dropped();
        if (context.Items.TryGetValue(SinkKey, out var sink))
            ((SignalRSink)sink!).Stop();
    }
}
