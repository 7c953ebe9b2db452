using Microsoft.Extensions.Logging;
using Quorvalen.Rooms.Client;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.SignalR;

/// <summary>Finds the room server a desktop program should use, starting one inside the program if needed.</summary>
public static class RoomServiceBootstrap
{
    /// <summary>Where a program without <c>--server</c> looks for a room server.</summary>
    public static readonly string LocalServerUrl = $"http://127.0.0.1:{HubNames.DefaultPort}";

    /// <summary>
    /// With <paramref name="serverUrl"/>, a client of that server. Without it, a client of
    /// <see cref="LocalServerUrl"/>: when nothing answers there, this program hosts the room service on
    /// 127.0.0.1 only, so that a second copy on the same machine finds it. The hosted server stops when the
    /// client is disposed. The client does not connect until the game calls Connect.
    /// </summary>
    public static RoomClient ConnectOrHost(string? serverUrl, Action<string> log, RoomClientOptions? options = null) =>
        ConnectOrHost(serverUrl, log, options, HubNames.DefaultPort);

    internal static RoomClient ConnectOrHost(string? serverUrl, Action<string> log, RoomClientOptions? options, int localPort)
    {
        var localUrl = $"http://127.0.0.1:{localPort}";
        options = (options ?? new RoomClientOptions()) with { Log = options?.Log ?? log };
        if (!string.IsNullOrWhiteSpace(serverUrl))
        {
            log("Rooms: using the room server at " + serverUrl);
            return SignalRRoomClient.Create(serverUrl, options: options);
        }
        if (Answers(localUrl))
        {
            log("Rooms: found a room server at " + localUrl);
            return SignalRRoomClient.Create(localUrl, options: options);
        }
        try
        {
            var client = Host(localPort, options, log);
            log("Rooms: no room server answered; hosting one at " + localUrl);
            return client;
        }
        catch (IOException e)
        {
            // Another copy may have started at the same moment and taken the port: use its server.
            if (Answers(localUrl))
            {
                log($"Rooms: could not host ({e.Message}); using the server at {localUrl}");
                return SignalRRoomClient.Create(localUrl, options: options);
            }

            // The port is held by something that is not a room server (or is briefly unusable): host on any free
            // loopback port so this copy can still play, though a second copy will not find it.
            var client = Host(0, options, log, out var url);
            log($"Rooms: could not host at {localUrl} ({e.Message}); hosting at {url} instead");
            return client;
        }
    }

    private static RoomClient Host(int port, RoomClientOptions options, Action<string> log) => Host(port, options, log, out _);

    private static RoomClient Host(int port, RoomClientOptions options, Action<string> log, out string url)
    {
        var app = RoomServerHost.Create(new RoomServerOptions
        {
            LoopbackPort = port,
            ConfigureLogging = logging => logging.AddProvider(new ActionLoggerProvider(log, LogLevel.Warning)),
        });
        try
        {
            app.StartAsync().GetAwaiter().GetResult();
        }
        catch
        {
            ((IDisposable)app).Dispose();
            throw;
        }

        url = RoomServerHost.ListeningUrl(app);
        return SignalRRoomClient.Create(url, options: options, owned: new HostedRoomServer(app));
    }

    /// <summary>Whether a room server answers its health check at <paramref name="serverUrl"/> within a second.</summary>
    public static bool Answers(string serverUrl)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
        try
        {
            using var response = http.GetAsync(new Uri(new Uri(serverUrl), "/health")).GetAwaiter().GetResult();
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }
}
