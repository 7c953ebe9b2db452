using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Quorvalen.Rooms.Core;

namespace Quorvalen.Rooms.SignalR;

/// <summary>
/// A room server started inside this process on a socket it already holds, serving rooms that this process may
/// also reach in-process. It comes up in the background; it is stopped when disposed (at the program's end).
/// </summary>
internal sealed class HostedRoomServer : IDisposable
{
    private readonly RoomService service;
    private readonly Socket socket;
    private readonly Task<WebApplication?> starting;

    public HostedRoomServer(Socket socket, RoomService service, Action<string> log)
    {
        this.socket = socket;
        this.service = service;
        starting = Task.Run(async () =>
        {
            var app = RoomServerHost.Create(new RoomServerOptions
            {
                ListenSocket = socket,
                Service = service,
                ConfigureLogging = logging => logging.AddProvider(new ActionLoggerProvider(log, LogLevel.Warning)),
            });
            try
            {
                await app.StartAsync().ConfigureAwait(false);
                return app;
            }
            catch (Exception e)
            {
                // This copy still plays on its own rooms; other copies cannot reach them.
                log("Rooms: the hosted room server did not start: " + e.Message);
                await app.DisposeAsync().ConfigureAwait(false);
                return null;
            }
        });
    }

    public void Dispose()
    {
        WebApplication? app = null;
        try
        {
            app = starting.WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
        }
        catch (TimeoutException)
        {
        }

        if (app is null)
        {
            // No server came up to stop the rooms and close the socket: that is left to us.
            service.Dispose();
            socket.Dispose();
            return;
        }
        app.StopAsync().WaitAsync(TimeSpan.FromSeconds(6)).GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(5)).GetAwaiter().GetResult();
    }
}
