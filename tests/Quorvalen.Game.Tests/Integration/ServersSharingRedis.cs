using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Redis;
using Quorvalen.Rooms.SignalR;
using Quorvalen.Tests.Shared;
using StackExchange.Redis;

namespace Quorvalen.Game.Tests.Integration;

/// <summary>Room servers on 127.0.0.1, each with its own connection to one Redis (a database of its own, emptied
/// first), as server processes behind one address would be.</summary>
internal sealed class ServersSharingRedis : IAsyncDisposable
{
    /// <summary>
    /// Kept in starting order, which is also the order of Urls, so index 0 is the first server
    /// started.
    /// </summary>
    private readonly List<(WebApplication App, ConnectionMultiplexer Redis)> servers = [];

    private ServersSharingRedis()
    {
    }

    /// <summary>The servers' addresses.</summary>
    public IReadOnlyList<string> Urls => servers.Select(s => RoomServerHost.ListeningUrl(s.App)).ToList();

    /// <summary>
    /// Empties the database, then starts the servers one after another. The caller owns the result
    /// and must dispose it; if a start fails, those already running are shut down first.
    /// </summary>
    public static async Task<ServersSharingRedis> StartAsync(int count, Quorvalen.Rooms.Core.Referees.IRefereeFactory? referees = null)
    {
        var database = RedisTestServer.TakeDatabase();
        var connection = $"{RedisTestServer.Address},defaultDatabase={database}";
        // Flushing needs a connection with admin rights, so it gets one of its own, closed before
        // any server connects. Flushing later would wipe rooms the servers had already stored.
        using (var admin = await ConnectionMultiplexer.ConnectAsync(connection + ",allowAdmin=true"))
            await admin.GetServer(admin.GetEndPoints()[0]).FlushDatabaseAsync(database);
        var started = new ServersSharingRedis();
        try
        {
            for (var i = 0; i < count; i++)
            {
                // No connection gives null and a reason, which becomes the exception's message.
                var redis = RedisConnector.TryConnect(connection, out var problem) ?? throw new InvalidOperationException(problem);
                var app = RoomServerHost.Create(new RoomServerOptions
                {
                    Referees = referees,
                    LoopbackPort = 0,
                    Limits = RoomLimits.Default,
                    ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.None),
                    SharedStore = logger => new RedisRoomStore(redis, RoomLimits.Default, logger, TimeProvider.System),
                });
                // Added before it starts, so that a server whose StartAsync throws is still
                // cleaned up by the catch below.
                started.servers.Add((app, redis));
                await app.StartAsync();
            }
            return started;
        }
        catch
        {
            await started.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        // The Redis connection goes last, because the server's room store uses it until the server
        // has stopped.
        foreach (var (app, redis) in servers)
        {
            await app.StopAsync();
            await app.DisposeAsync();
            redis.Dispose();
        }
    }
}
