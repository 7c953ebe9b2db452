using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection;
using Quorvalen.Rooms.Core;

namespace Quorvalen.Rooms.SignalR;

/// <summary>
/// How the room server sets up its sockets, Kestrel and SignalR, in one place, so that a baseline measured against
/// it (the bare relay of the benches) runs on the very same transport.
/// </summary>
public static class TransportSettings
{
    /// <summary>The runtime's switch for running a socket's completions on the thread that polled them.</summary>
    public const string InlineCompletionsVariable = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";

    /// <summary>What each buffer between a connection's queue and the wire (SignalR's pipe to the WebSocket, the
    /// socket's pipe, the socket's send buffer) holds before the one above it waits.</summary>
    public const int OutboundBufferBytes = 32 * 1024;

    /// <summary>What the socket's pipe holds of what a client sent before the socket is read no more: a message of
    /// the largest size (64 KiB) passes through in pieces; a connection the server stopped reading (one cut for
    /// flooding, through its grace time) holds this and no more.</summary>
    public const int InboundBufferBytes = 64 * 1024;

    /// <summary>How long SignalR's own handshake may take after the WebSocket opened.</summary>
    public static readonly TimeSpan SignalRHandshakeTimeout = TimeSpan.FromSeconds(5);

    /// <summary>How long a WebSocket the server ended waits for the client's close frame before the socket goes.</summary>
    public static readonly TimeSpan WebSocketCloseTimeout = TimeSpan.FromSeconds(0.5);

    /// <summary>Socket completions run on the thread that polled them rather than waiting for a thread-pool turn
    /// first (for code that never blocks). Read when the first socket opens, so call before any; an operator's own
    /// value stands.</summary>
    public static void PreferInlineCompletions()
    {
        if (Environment.GetEnvironmentVariable(InlineCompletionsVariable) is null)
            Environment.SetEnvironmentVariable(InlineCompletionsVariable, "1");
    }

    /// <summary>The runtime's switch for how many arrays of each size its shared pool keeps per core.</summary>
    public const string PooledArraysVariable = "DOTNET_SYSTEM_BUFFERS_SHAREDARRAYPOOL_MAXARRAYSPERPARTITION";

    /// <summary>A burst of writes to many connections at once takes a fresh 4 KiB block of the shared pool for each;
    /// past the pool's 32 a core, each was a new array that the pool then dropped (SignalR's keep-alive sweep of a
    /// thousand pings a second made a fifth of a loaded one-core server's allocations so). Read when the pool is first
    /// used, so call first thing; an operator's own value stands.</summary>
    public static void PoolBuffersForKeepAliveSweeps()
    {
        if (Environment.GetEnvironmentVariable(PooledArraysVariable) is null)
            Environment.SetEnvironmentVariable(PooledArraysVariable, "1024");
    }

    /// <summary>The socket transport: handled on the reading thread when <paramref name="inlineSockets"/>, and small
    /// output buffers.</summary>
    public static void ApplySockets(IServiceCollection services, bool inlineSockets) =>
        services.Configure<SocketTransportOptions>(sockets =>
        {
            sockets.UnsafePreferInlineScheduling = inlineSockets;
            sockets.MaxWriteBufferSize = OutboundBufferBytes;
            sockets.MaxReadBufferSize = InboundBufferBytes;
        });

    /// <summary>A freshly accepted socket: the system would let one that is not read grow its send buffer to megabytes.</summary>
    public static void OnAccepted(ConnectionContext connection)
    {
        if (connection.Features.Get<IConnectionSocketFeature>()?.Socket is { } socket)
            socket.SendBufferSize = OutboundBufferBytes;
    }

    /// <summary>Kestrel's buffers for what comes in and what goes out.</summary>
    public static void ApplyKestrel(KestrelServerLimits limits)
    {
        limits.MaxRequestBufferSize = InboundBufferBytes;
        limits.MaxResponseBufferSize = OutboundBufferBytes;
    }

    /// <summary>SignalR's hub options for connections held to <paramref name="limits"/>.</summary>
    public static void ApplyHub(HubOptions hub, RoomLimits limits)
    {
        hub.MaximumReceiveMessageSize = limits.MaxMessageBytes;
        hub.MaximumParallelInvocationsPerClient = 1;
        hub.EnableDetailedErrors = false;
        // The room service's own idle limit decides, with its notice; the transport's must not come first.
        if (limits.IdleTimeout > TimeSpan.Zero)
            hub.ClientTimeoutInterval = limits.IdleTimeout + TimeSpan.FromSeconds(30);
        // An upgraded socket that never starts SignalR holds a place: not for long.
        hub.HandshakeTimeout = SignalRHandshakeTimeout;
    }

    /// <summary>SignalR's WebSocket transport: WebSockets only, a small buffer for what goes out, and no second wait
    /// for a close frame from a client the server has ended (it has had its notice and grace time already).</summary>
    public static void ApplyDispatcher(HttpConnectionDispatcherOptions dispatcher)
    {
        dispatcher.Transports = HttpTransportType.WebSockets;
        dispatcher.TransportMaxBufferSize = OutboundBufferBytes;
        dispatcher.WebSockets.CloseTimeout = WebSocketCloseTimeout;
    }
}
