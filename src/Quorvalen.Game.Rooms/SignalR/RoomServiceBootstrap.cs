using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Game.Rooms.InMemory;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.SignalR;

namespace Quorvalen.Game.Rooms.SignalR;

/// <summary>Finds the room server a desktop program should use, starting one inside the program if needed.</summary>
public static class RoomServiceBootstrap
{
    /// <summary>Where a program without <c>--server</c> looks for a room server.</summary>
    public static readonly string LocalServerUrl = $"http://127.0.0.1:{HubNames.DefaultPort}";

    /// <summary>
    /// With <paramref name="serverUrl"/>, a client of that server. Without it, a client of
    /// <see cref="LocalServerUrl"/>: when nothing answers there, this program hosts the room service on
    /// 127.0.0.1 only, so that a second copy on the same machine finds it, and reaches it in-process itself. The
    /// looking and hosting run in the background from now on; the client's first connection waits for them. The
    /// hosted server stops with the client's goodbye. The client does not connect until the game calls Connect.
    /// </summary>
    public static RoomClient ConnectOrHost(string? serverUrl, Action<string> log, RoomClientOptions? options = null) =>
        ConnectOrHost(serverUrl, log, options, HubNames.DefaultPort);

    /// <summary>
    /// A client of rooms of this program's own, in-process, which no other program finds or reaches: for a run whose
    /// clock does not follow the wall clock. Such a run would otherwise join a real player's room on this machine and
    /// play that match at its own pace, its turns over in milliseconds. The rooms go when the client is disposed.
    /// </summary>
    public static RoomClient OwnRoomsOnly(Action<string> log)
    {
        log("Rooms: playing on rooms of this program's own, which no other copy reaches");
        var rooms = new InMemoryRoomService();
        return new RoomClient(new InMemoryUplink(rooms.Service), new RoomClientOptions { SendInterval = TimeSpan.Zero, Log = log },
            sendsOnDispatch: true, owned: rooms);
    }

    internal static RoomClient ConnectOrHost(string? serverUrl, Action<string> log, RoomClientOptions? options, int localPort)
    {
        options = (options ?? new RoomClientOptions()) with { Log = options?.Log ?? log };
        // Looking for a server, starting one, even making the connection's machinery take from tens to hundreds of
        // milliseconds: they run beside the game, and only the first connection waits for them, while the match scene
        // shows that it is connecting.
        DeferredUplink uplink;
        if (!string.IsNullOrWhiteSpace(serverUrl))
        {
            log("Rooms: using the room server at " + serverUrl);
            uplink = new DeferredUplink(() => Task.FromResult<(IRoomUplink, IAsyncDisposable?)>((new SignalRUplink(serverUrl, RoomWireProtocol.MessagePack), null)), log);
        }
        else
        {
            uplink = new DeferredUplink(() => FindOrHostAsync(localPort, log), log);
        }

        // What the looking started (a hosted server) goes with the uplink.
        return new RoomClient(uplink, options, sendsOnDispatch: false);
    }

    private static async Task<(IRoomUplink Uplink, IAsyncDisposable? Owned)> FindOrHostAsync(int localPort, Action<string> log)
    {
        var localUrl = $"http://127.0.0.1:{localPort}";
        if (await AnswersAsync(localUrl).ConfigureAwait(false))
        {
            log("Rooms: found a room server at " + localUrl);
            return (new SignalRUplink(localUrl, RoomWireProtocol.MessagePack), null);
        }
        if (TryListen(localPort, out var socket, out var refusal))
        {
            log("Rooms: no room server answered; hosting one at " + localUrl);
            return Host(socket, log);
        }

        // Another copy may have started at the same moment and taken the port: use its server.
        if (await AnswersAsync(localUrl).ConfigureAwait(false))
        {
            log($"Rooms: could not host ({refusal}); using the server at {localUrl}");
            return (new SignalRUplink(localUrl, RoomWireProtocol.MessagePack), null);
        }

        // The port is held by something that is not a room server (or is briefly unusable): host on any free
        // loopback port so this copy can still play, though a second copy will not find it.
        if (!TryListen(0, out socket, out var again))
            throw new IOException("no loopback port to host the room server on: " + again);
        log($"Rooms: could not host at {localUrl} ({refusal}); hosting at http://{socket.LocalEndPoint} instead");
        return Host(socket, log);
    }

    // The port is held from here on, so a second copy starting now finds this one; the rooms are served in-process
    // at once, and over the socket once the first other copy calls.
    private static (IRoomUplink Uplink, IAsyncDisposable Owned) Host(Socket socket, Action<string> log)
    {
        var logger = new ActionLoggerProvider(log, LogLevel.Warning).CreateLogger("Quorvalen.Rooms");
        // Matches between two players are the service's to referee, as on a standalone server.
        var rooms = new RoomService(RoomLimits.Default, logger: logger, time: TimeProvider.System, referees: new Quorvalen.Rooms.Referee.MatchRefereeFactory());
        return (new InMemoryUplink(rooms), new HostedRoomServer(socket, rooms, log));
    }

    private static bool TryListen(int port, [NotNullWhen(true)] out Socket? socket, out string? refusal)
    {
        socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, port));
            // Connections that come before the server is up wait in the backlog until it takes them.
            socket.Listen(512);
            refusal = null;
            return true;
        }
        catch (SocketException e)
        {
            socket.Dispose();
            socket = null;
            refusal = e.Message;
            return false;
        }
    }

    /// <summary>Whether a room server answers its health check at <paramref name="serverUrl"/> within a second.</summary>
    public static async Task<bool> AnswersAsync(string serverUrl)
    {
        var url = new Uri(serverUrl);
        // Where nothing listens the connection is refused at once; that needs no HTTP client.
        if (url.IsLoopback && !await AcceptsConnectionsAsync(url).ConfigureAwait(false))
            return false;
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
        try
        {
            using var response = await http.GetAsync(new Uri(url, HubNames.HealthPath)).ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    private static async Task<bool> AcceptsConnectionsAsync(Uri url)
    {
        using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(1));
        try
        {
            await socket.ConnectAsync(url.Host, url.Port, timeout.Token).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            return false;
        }
    }
}
