using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Redis;
using Quorvalen.Rooms.SignalR;
using Quorvalen.Tests.Shared;
using StackExchange.Redis;

namespace Quorvalen.Rooms.Tests.Support;

/// <summary>
/// Refereeing room servers on 127.0.0.1 sharing one Redis, each with its own connection to it; player i of a
/// test goes to server i. The service's clock is the test's; the stores' own clock (heartbeats, the deadline
/// poll) is the real one unless the test gives another.
/// </summary>
public sealed class RedisRefereeTransport : RefereeTestTransport
{
    private readonly List<Host> hosts = [];
    private readonly string address;
    private readonly int database;
    private readonly TimeProvider storeTime;
    private readonly RedisStoreOptions storeOptions;

    public RedisRefereeTransport(int servers = 2, string? redisAddress = null, TimeProvider? storeTime = null, RedisStoreOptions? storeOptions = null)
    {
        address = redisAddress ?? RedisTestServer.Address;
        database = RedisTestServer.TakeDatabase();
        using (var admin = ConnectionMultiplexer.Connect($"{address},allowAdmin=true"))
            admin.GetServer(admin.GetEndPoints()[0]).FlushDatabase(database);
        Connection = $"{address},defaultDatabase={database}";
        this.storeTime = storeTime ?? TimeProvider.System;
        // Heartbeats expire on Redis's own clock: long enough that a busy machine never reaps a live server.
        this.storeOptions = storeOptions ?? new RedisStoreOptions { HeartbeatExpiry = TimeSpan.FromSeconds(30) };
        for (var i = 0; i < servers; i++)
            hosts.Add(new Host(this));
    }

    /// <summary>The connection string the servers use (with the database of this transport).</summary>
    public string Connection { get; }

    public override int Servers => hosts.Count;

    /// <summary>Server <paramref name="index"/>'s store.</summary>
    public RedisRoomStore StoreOf(int index) => (RedisRoomStore)hosts[index].Service.Store;

    public string UrlOf(int index) => hosts[index].Url;

    /// <summary>Empties the servers' database, as a Redis restarted without its data would be.</summary>
    public void FlushDatabase()
    {
        using var admin = ConnectionMultiplexer.Connect($"{address},allowAdmin=true");
        admin.GetServer(admin.GetEndPoints()[0]).FlushDatabase(database);
    }

    public override void Dispose()
    {
        base.Dispose();
        foreach (var host in hosts)
            host.Dispose();
    }

    protected override RawPeer Connect(int server) => SignalRTestTransport.RawPeerTo(hosts[server].Url, RoomWireProtocol.MessagePack, readsNothing: false);

    private sealed class Host : IDisposable
    {
        private readonly ConnectionMultiplexer redis;
        private readonly WebApplication app;

        public Host(RedisRefereeTransport transport)
        {
            redis = RedisConnector.TryConnect(transport.Connection, out var problem) ?? throw new InvalidOperationException(problem);
            app = RoomServerHost.Create(new RoomServerOptions
            {
                LoopbackPort = 0,
                Limits = Limits,
                Time = transport.Time,
                Referees = transport.Referees,
                MaxConnections = 1000,
                MaxConnectionsPerAddress = 1000,
                ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.None),
                SharedStore = logger => new RedisRoomStore(redis, Limits, logger, transport.storeTime, transport.storeOptions),
            });
            app.StartAsync().GetAwaiter().GetResult();
            Url = RoomServerHost.ListeningUrl(app);
        }

        public string Url { get; }

        public RoomService Service => app.Services.GetRequiredService<RoomService>();

        public void Dispose()
        {
            app.StopAsync().GetAwaiter().GetResult();
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
            redis.Dispose();
        }
    }
}
