using System.Net;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Http;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.SignalR;

/// <summary>
/// The server's front door for requests: the hub's WebSocket and the health check are the only things served
/// (everything else, SignalR's negotiation included, is 404 and the connection is closed after it), the health
/// check is answered only so often per address, and a WebSocket is let in only within the connection caps.
/// </summary>
internal sealed class ConnectionAdmission(ConnectionGate gate, AddressRates healthRates, RefusalCounter refusals)
{
    /// <summary>The WebSockets counted now.</summary>
    public ConnectionGate Gate => gate;

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        var request = context.Request;
        var path = request.Path;
        var address = context.Connection.RemoteIpAddress ?? IPAddress.IPv6None;
        if (path == HubNames.HealthPath && (HttpMethods.IsGet(request.Method) || HttpMethods.IsHead(request.Method)))
        {
            if (healthRates.TryTake(address))
            {
                await next(context).ConfigureAwait(false);
                return;
            }
            refusals.Note("health checks too often", address.ToString());
            context.Response.StatusCode = StatusCodes.Status429TooManyRequests;
            context.Response.Headers.RetryAfter = "1";
            // A refused client must not keep its socket by asking again on it.
            context.Response.Headers.Connection = "close";
            return;
        }
        if (path != HubNames.Path || !context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            context.Response.Headers.Connection = "close";
            return;
        }
        var refusal = gate.TryEnter(address);
        if (refusal != GateRefusal.None)
        {
            var code = refusal == GateRefusal.Full ? ErrorCodes.ServerFull : ErrorCodes.TooManyConnections;
            refusals.Note(code + " (" + refusal + ")", gate.PrefixOf(address).ToString());
            context.Response.StatusCode = refusal == GateRefusal.Full ? StatusCodes.Status503ServiceUnavailable : StatusCodes.Status429TooManyRequests;
            context.Response.Headers.Connection = "close";
            await context.Response.WriteAsync(code).ConfigureAwait(false);
            return;
        }
        var slot = new AdmissionSlot(gate, address);
        context.Items[AdmissionSlot.Key] = slot;
        // The hub's reader reaches the socket through the request.
        context.Items[SocketTap.Key] = context.Features.Get<IConnectionItemsFeature>()?.Items[SocketTap.Key];
        try
        {
            using var aborted = context.RequestAborted.Register(slot.Release);
            await next(context).ConfigureAwait(false);
        }
        finally
        {
            slot.Release();
        }
    }
}
