using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Redis;
using Quorvalen.Rooms.SignalR;
using StackExchange.Redis;

namespace Quorvalen.Rooms.Tests.Support;

/// <summary>
/// A room server on 127.0.0.1 with a connection of its own to a Redis it shares with others, as one of several
/// processes behind one address would be. Its store keeps heartbeats on the clock it is given: Redis expires
/// them on its own clock, whatever the test's clock says.
/// </summary>
public sealed class RedisServerHost : IDisposable
{
    private readonly ConnectionMultiplexer redis;
    private readonly WebApplication app;

    public RedisServerHost(string connection, RoomServerOptions options, TimeProvider storeTime, RedisStoreOptions storeOptions)
    {
        redis = RedisConnector.TryConnect(connection, out var problem) ?? throw new InvalidOperationException(problem);
        app = RoomServerHost.Create(options with
        {
            LoopbackPort = 0,
            SharedStore = logger => new RedisRoomStore(redis, options.Limits, logger, storeTime, storeOptions),
        });
        app.StartAsync().GetAwaiter().GetResult();
        Url = RoomServerHost.ListeningUrl(app);
    }

    public string Url { get; }

    public RoomService Service => app.Services.GetRequiredService<RoomService>();

    public RedisRoomStore Store => (RedisRoomStore)Service.Store;

    public void Dispose()
    {
        app.StopAsync().GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        redis.Dispose();
    }
}
