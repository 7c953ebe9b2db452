using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.Http.Connections.Features;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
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
        TransportSettings.ApplySockets(builder.Services, options.InlineSockets);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            ApplyLimits(kestrel, options);
            // Before any Listen below: endpoint defaults reach only endpoints made after them (and those of --urls).
            kestrel.ConfigureEndpointDefaults(listen => listen.Use(next =>
            {
                var sockets = listen.ApplicationServices.GetRequiredService<SocketAdmission>();
                return connection => sockets.OnConnectionAsync(connection, next);
            }));
            if (options.ListenSocket is { LocalEndPoint: IPEndPoint bound })
                kestrel.Listen(bound);
            else if (options.LoopbackPort is { } port)
                kestrel.Listen(IPAddress.Loopback, port);
        });
        if (options.ListenSocket is { LocalEndPoint: IPEndPoint } socket)
            builder.Services.Configure<SocketTransportOptions>(sockets => sockets.CreateBoundListenSocket = _ => socket);
        else if (options.LoopbackPort is null)
            builder.WebHost.UseUrls(options.Urls ?? options.DefaultUrls);
        // Request lines for every WebSocket would drown the room log at thousands of connections.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // Hosting makes an activity for each request that a logger of its own might see; a WebSocket's lives as long
        // as the connection, and SignalR then sets the current activity aside and back around every message it
        // handles (a tenth of what a loaded server allocated). That logger writes only request lines.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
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
        builder.Services.AddSingleton<IHubActivator<RoomHub>, RoomHubActivator>();
        builder.Services.AddSingleton<HubLifetimeManager<RoomHub>, RoomHubLifetimeManager>();
        builder.Services.AddSingleton<InboundMeter>();
        builder.Services.AddSingleton(services => new SocketAdmission(
            new ConnectionGate(options.SocketCaps, options.Time),
            new RefusalCounter(services.GetRequiredService<ILoggerFactory>().CreateLogger("Quorvalen.Rooms"), options.Time, "Sockets")));
        builder.Services.AddSingleton(services => new ConnectionAdmission(
            new ConnectionGate(options.WebSocketCaps, options.Time),
            new AddressRates(options.HealthChecksPerSecond, options.HealthCheckBurst, options.Time),
            new RefusalCounter(services.GetRequiredService<ILoggerFactory>().CreateLogger("Quorvalen.Rooms"), options.Time, "Requests")));
        builder.Services.AddSingleton<RoomShutdown>();
        builder.Services.AddHostedService(services => services.GetRequiredService<RoomShutdown>());
        // A signal stops the server only once the closing notices are out.
        builder.Services.AddSingleton<IHostLifetime, RoomServerLifetime>();
        builder.Services
            .AddSignalR(hub =>
            {
                TransportSettings.ApplyHub(hub, options.Limits);
                // Each connection's keep-alive is its own (ConnectionKeepAlive): SignalR's sweep never comes due.
                hub.KeepAliveInterval = TimeSpan.FromHours(1);
            })
            .AddMessagePackProtocol(mp => mp.SerializerOptions = WireSerializer.Options);
        // Both protocols again, each wrapped so that a call whose argument cannot be read closes its connection.
        builder.Services.RemoveAll<IHubProtocol>();
        builder.Services.AddSingleton<IHubProtocol>(new UnreadableArgumentsProtocol(new JsonHubProtocol()));
        builder.Services.AddSingleton<IHubProtocol>(new UnreadableArgumentsProtocol(
            new MessagePackHubProtocol(Options.Create(new MessagePackHubProtocolOptions { SerializerOptions = WireSerializer.Options }))));

        var app = builder.Build();
        var admission = app.Services.GetRequiredService<ConnectionAdmission>();
        app.UseWebSockets();
        app.Use(admission.InvokeAsync);
        var service = app.Services.GetRequiredService<RoomService>();
        var meter = app.Services.GetRequiredService<InboundMeter>();
        app.MapMethods(HubNames.HealthPath, [HttpMethods.Get, HttpMethods.Head], () => Health(service.Store));
        app.MapConnections(
            HubNames.Path,
            Dispatcher(),
            connection => connection
                .Use(next => context => MeterFrames(context, service, meter, next))
                .UseHub<RoomHub>());
        var sockets = app.Services.GetRequiredService<SocketAdmission>().Gate;
        var trimmer = new MemoryTrimmer(options.Time, options.MemoryTrimInterval, () => new LoadSample(sockets.TakePeak(), sockets.Count, meter.Bytes),
            MemoryTrimmer.CollectEverything, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Quorvalen.Rooms"));
        app.Services.GetRequiredService<IHostApplicationLifetime>().ApplicationStopped.Register(() =>
        {
            trimmer.Dispose();
            service.Dispose();
            (service.Store as ISharedRoomStore)?.Dispose();
        });
        return app;
    }

    private static HttpConnectionDispatcherOptions Dispatcher()
    {
        var dispatcher = new HttpConnectionDispatcherOptions();
        TransportSettings.ApplyDispatcher(dispatcher);
        return dispatcher;
    }

    /// <summary>Kestrel's own caps, under ours: they hold whatever our doors miss, and a socket that sends nothing, or
    /// never finishes a request, is closed after a few seconds.</summary>
    private static void ApplyLimits(KestrelServerOptions kestrel, RoomServerOptions options)
    {
        var limits = kestrel.Limits;
        var sockets = options.EffectiveMaxSockets;
        limits.MaxConcurrentConnections = sockets + RoomServerOptions.Headroom(sockets);
        limits.MaxConcurrentUpgradedConnections = options.MaxConnections + RoomServerOptions.Headroom(options.MaxConnections);
        limits.KeepAliveTimeout = options.KeepAliveTimeout;
        limits.RequestHeadersTimeout = options.RequestHeadersTimeout;
        TransportSettings.ApplyKestrel(limits);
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

    private static Task MeterFrames(ConnectionContext context, RoomService service, InboundMeter meter, ConnectionDelegate next)
    {
        var id = context.ConnectionId;
        var socket = context.Features.Get<IHttpContextFeature>()?.HttpContext?.Items[SocketTap.Key] as SocketTap;
        context.Transport = new FrameCountingPipe(context.Transport, new InboundBudget(() => service.Find(id), meter, socket));
        return next(context);
    }
}
