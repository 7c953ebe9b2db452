using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.SignalR;

/// <summary>Builds the room server: the hub at <see cref="HubNames.Path"/> over WebSockets, and <c>/health</c>.</summary>
public static class RoomServerHost
{
    /// <summary>Builds (does not start) a room server.</summary>
    public static WebApplication Create(RoomServerOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder();
        if (options.InlineSockets)
            builder.Services.Configure<SocketTransportOptions>(sockets => sockets.UnsafePreferInlineScheduling = true);
        if (options.ListenSocket is { LocalEndPoint: IPEndPoint bound } socket)
        {
            builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(bound));
            builder.Services.Configure<SocketTransportOptions>(sockets => sockets.CreateBoundListenSocket = _ => socket);
        }
        else if (options.LoopbackPort is { } port)
            builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, port));
        else
            builder.WebHost.UseUrls(options.Urls ?? options.DefaultUrls);
        // Request lines for every WebSocket would drown the room log at thousands of connections.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // A failed start is reported by whoever started the server, in one line rather than a stack trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
        if (options.ConfigureLogging != null)
        {
            builder.Logging.ClearProviders();
            options.ConfigureLogging(builder.Logging);
        }
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(8));
        builder.Services.AddSingleton(options.Time);
        builder.Services.AddSingleton(services =>
        {
            if (options.Service is { } given)
                return given;
            var logger = services.GetRequiredService<ILoggerFactory>().CreateLogger("Quorvalen.Rooms");
            var shared = options.SharedStore?.Invoke(logger);
            var service = new RoomService(options.Limits, shared, logger, options.Time, options.Referees);
            shared?.Attach(service);
            return service;
        });
        builder.Services.AddSingleton<RoomHubConnections>();
        builder.Services.AddSingleton(services => new ConnectionAdmission(
            new ConnectionGate(options.MaxConnections, options.MaxConnectionsPerAddress),
            services.GetRequiredService<ILoggerFactory>().CreateLogger("Quorvalen.Rooms"),
            options.Time));
        builder.Services.AddSingleton<RoomShutdown>();
        builder.Services.AddHostedService(services => services.GetRequiredService<RoomShutdown>());
        // A signal stops the server only once the closing notices are out.
        builder.Services.AddSingleton<IHostLifetime, RoomServerLifetime>();
        builder.Services
            .AddSignalR(hub =>
            {
                hub.MaximumReceiveMessageSize = options.Limits.MaxMessageBytes;
                hub.MaximumParallelInvocationsPerClient = 1;
                hub.EnableDetailedErrors = false;
                // The room service's own idle limit decides, with its notice; the transport's must not come first.
                if (options.Limits.IdleTimeout > TimeSpan.Zero)
                    hub.ClientTimeoutInterval = options.Limits.IdleTimeout + TimeSpan.FromSeconds(30);
            })
            .AddMessagePackProtocol(mp => mp.SerializerOptions = WireSerializer.Options);

        var app = builder.Build();
        var admission = app.Services.GetRequiredService<ConnectionAdmission>();
        app.UseWebSockets();
        app.Use(admission.InvokeAsync);
        var service = app.Services.GetRequiredService<RoomService>();
        app.MapGet(HubNames.HealthPath, () => Health(service.Store));
        app.MapConnections(
            HubNames.Path,
            new HttpConnectionDispatcherOptions { Transports = HttpTransportType.WebSockets },
            connection => connection
                .Use(next => context => MeterFrames(context, service, next))
                .UseHub<RoomHub>());
        app.Services.GetRequiredService<IHostApplicationLifetime>().ApplicationStopped.Register(() =>
        {
            service.Dispose();
            (service.Store as ISharedRoomStore)?.Dispose();
        });
        return app;
    }

    /// <summary>The first address a started server listens on, as http://host:port.</summary>
    public static string ListeningUrl(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();

    /// <summary>200 "ok" while rooms can be served; 503 while a shared store is out of reach, so that a load
    /// balancer sends players elsewhere.</summary>
    private static IResult Health(IRoomStore store) => store switch
    {
        ISharedRoomStore { IsAvailable: false } shared => Results.Text("unavailable: " + shared.Status, statusCode: StatusCodes.Status503ServiceUnavailable),
        ISharedRoomStore shared => Results.Text("ok: " + shared.Status),
        _ => Results.Text("ok"),
    };

    private static Task MeterFrames(ConnectionContext context, RoomService service, ConnectionDelegate next)
    {
        var id = context.ConnectionId;
        // Looked up once it exists (after the handshake), not on every read: a closed handler refuses frames itself.
        RoomConnectionHandler? handler = null;
        context.Transport = new FrameCountingPipe(
            context.Transport,
            frames => (handler ??= service.Find(id))?.Frames(frames),
            () => handler?.IsClosed == true);
        return next(context);
    }
}
