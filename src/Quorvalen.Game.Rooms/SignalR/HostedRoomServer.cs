using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.SignalR;

namespace Quorvalen.Game.Rooms.SignalR;

/// <summary>
/// A room server inside this process on a socket it already holds, serving rooms that this process reaches
/// in-process. The server is built when the first connection comes to the socket (which waits in its backlog
/// meanwhile), not at once: most copies never have a second one on the machine, and building it takes a few hundred
/// milliseconds of the machine from the game. It is stopped when disposed (at the program's end).
/// </summary>
internal sealed class HostedRoomServer : IAsyncDisposable
{
    private const int Waiting = 0;
    private const int Starting = 1;
    private const int Stopped = 2;

    // How often the wait for a first connection looks whether the server is being stopped.
    private static readonly TimeSpan StopCheck = TimeSpan.FromMilliseconds(100);

    private readonly RoomService service;
    private readonly Socket socket;
    private readonly Action<string> log;
    private readonly Task<WebApplication?> running;
    private int state = Waiting;

    public HostedRoomServer(Socket socket, RoomService service, Action<string> log)
    {
        this.socket = socket;
        this.service = service;
        this.log = log;
        running = Task.Factory.StartNew(StartWhenCalledAsync, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
    }

    private async Task<WebApplication?> StartWhenCalledAsync()
    {
        try
        {
            while (!socket.Poll(StopCheck, SelectMode.SelectRead))
            {
                if (Volatile.Read(ref state) != Waiting)
                    return null;
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            return null;
        }

        if (Interlocked.CompareExchange(ref state, Starting, Waiting) != Waiting)
            return null;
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
    }

    /// <summary>Stops the server: its clients get the closing notice first. A wait for the first connection ends within
    /// a tenth of a second; a server being built comes up, then stops. The caller bounds how long it waits.</summary>
    public async ValueTask DisposeAsync()
    {
        Interlocked.CompareExchange(ref state, Stopped, Waiting);
        WebApplication? app;
        try
        {
            app = await running.ConfigureAwait(false);
        }
        catch (Exception e)
        {
            log("Rooms: the hosted room server could not be built: " + e.Message);
            app = null;
        }

        if (app is null)
        {
            // No server came up to stop the rooms and close the socket: that is left to us.
            service.Dispose();
            socket.Dispose();
            return;
        }
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }
}
