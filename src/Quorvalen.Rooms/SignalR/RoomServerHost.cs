/*
 * Wires the core RoomService to SignalR on ASP.NET Core and returns an app that the caller must
 * start. Create picks the address, registers RoomService and RoomHubConnections as singletons,
 * maps the hub and health routes, then ties the service's end to the host's lifetime events.
 * ListeningUrl is for after the start, when a port requested as 0 has become a real one.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.Routing;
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
        var builder = WebApplication.CreateSlimBuilder(options.Args);
        // Endpoints given to Listen override configured addresses in Kestrel, which is how the
        // loopback port wins over --urls.
        if (options.LoopbackPort is { } port)
            builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, port));
        else if (string.IsNullOrEmpty(builder.Configuration["urls"]))
            builder.WebHost.UseUrls(options.DefaultUrls);
        // Request lines for every WebSocket would drown the room log at thousands of connections.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        if (options.ConfigureLogging != null)
        {
            builder.Logging.ClearProviders();
            options.ConfigureLogging(builder.Logging);
        }
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(5));
        builder.Services.AddSingleton(services =>
            new RoomService(options.Limits, logger: services.GetRequiredService<ILoggerFactory>().CreateLogger("Quorvalen.Rooms")));
        builder.Services.AddSingleton<RoomHubConnections>();
        builder.Services
            .AddSignalR(hub =>
            {
                hub.MaximumReceiveMessageSize = options.Limits.MaxMessageBytes;
                // One invocation at a time per connection: a client's Hello finishes before its
                // first Submit starts, and batches do not overtake each other.
                hub.MaximumParallelInvocationsPerClient = 1;
                hub.EnableDetailedErrors = false;
            })
            .AddMessagePackProtocol(mp => mp.SerializerOptions = WireSerializer.Options);

        var app = builder.Build();
        app.UseWebSockets();
        app.MapGet("/health", () => Results.Text("ok"));
        app.MapHub<RoomHub>(HubNames.Path, hub => hub.Transports = HttpTransportType.WebSockets);

        var service = app.Services.GetRequiredService<RoomService>();
        var lifetime = app.Services.GetRequiredService<IHostApplicationLifetime>();
        // ApplicationStopping fires before the server shuts down, so CloseAll still has
        // connections to close; disposal waits for ApplicationStopped.
        lifetime.ApplicationStopping.Register(() =>
        {
            app.Logger.LogInformation("Shutting down: closing {Count} connections", service.ConnectionCount);
            service.CloseAll();
        });
        lifetime.ApplicationStopped.Register(service.Dispose);
        return app;
    }

    /// <summary>The first address a started server listens on, as http://host:port.</summary>
    public static string ListeningUrl(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
}
