using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.SignalR;

/// <summary>
/// The server's front door: the hub's WebSocket and the health check are the only things served (everything
/// else, SignalR's negotiation included, is 404), and a WebSocket is let in only within the connection caps.
/// </summary>
internal sealed class ConnectionAdmission(ConnectionGate gate, ILogger logger, TimeProvider time)
{
    private long lastRefusalLine = long.MinValue;
    private int unreportedRefusals;

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        var path = context.Request.Path;
        if (path == HubNames.HealthPath && HttpMethods.IsGet(context.Request.Method))
        {
            await next(context).ConfigureAwait(false);
            return;
        }
        if (path != HubNames.Path || !context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        var address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        var refusal = gate.TryEnter(address);
        if (refusal != null)
        {
            NoteRefusal(refusal, address);
            context.Response.StatusCode = refusal == ErrorCodes.ServerFull ? StatusCodes.Status503ServiceUnavailable : StatusCodes.Status429TooManyRequests;
            await context.Response.WriteAsync(refusal).ConfigureAwait(false);
            return;
        }
        try
        {
            await next(context).ConfigureAwait(false);
        }
        finally
        {
            gate.Release(address);
        }
    }

    private void NoteRefusal(string code, string address)
    {
        // A crowd knocking must not fill the log either: one line a second, with the count.
        var now = time.GetTimestamp();
        var last = Interlocked.Read(ref lastRefusalLine);
        Interlocked.Increment(ref unreportedRefusals);
        if (last != long.MinValue && time.GetElapsedTime(last, now) < TimeSpan.FromSeconds(1))
            return;
        if (Interlocked.CompareExchange(ref lastRefusalLine, now, last) != last)
            return;
        logger.LogWarning("Connections refused: {Count} since the last line, latest {Code} from {Address}",
            Interlocked.Exchange(ref unreportedRefusals, 0), code, address);
    }
}
