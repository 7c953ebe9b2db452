using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Game.Rooms.SignalR;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.SignalR;

namespace Quorvalen.Rooms.Tests.Support;

/// <summary>A real Kestrel room server on 127.0.0.1 at a free port, and clients that reach it over WebSockets.</summary>
public sealed class SignalRTestTransport : RoomTestTransport
{
    private readonly WebApplication app;
    private readonly RoomWireProtocol protocol;
    private readonly RoomLimits limits;

    public SignalRTestTransport(RoomLimits limits, RoomWireProtocol protocol, TimeProvider? time = null, int maxConnections = 1000, int maxPerAddress = 1000)
        : this(new RoomServerOptions
        {
            Limits = limits,
            Time = time ?? TimeProvider.System,
            MaxConnections = maxConnections,
            MaxConnectionsPerAddress = maxPerAddress,
            // Every test client comes from 127.0.0.1: the caps of a prefix would only get in the way.
            MaxConnectionsPerPrefix = 1000,
            NewConnectionsPerSecondPerPrefix = 0,
            HealthChecksPerSecond = 0,
        }, protocol)
    {
    }

    /// <summary>A server with the given options (its port, logging and nothing else replaced).</summary>
    public SignalRTestTransport(RoomServerOptions options, RoomWireProtocol protocol = RoomWireProtocol.MessagePack)
    {
        limits = options.Limits;
        this.protocol = protocol;
        Options = options with
        {
            LoopbackPort = 0,
            ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.None),
        };
        app = RoomServerHost.Create(Options);
        app.StartAsync().GetAwaiter().GetResult();
        Url = RoomServerHost.ListeningUrl(app);
    }

    public string Url { get; }

    /// <summary>What the server was made with.</summary>
    public RoomServerOptions Options { get; }

    /// <summary>The server's services.</summary>
    public IServiceProvider Services => app.Services;

    public override bool HasWire => true;

    public override RoomService Service => app.Services.GetRequiredService<RoomService>();

    public override void Dispose()
    {
        // Owned clients go first, while the server still runs; this also releases raw peers whose
        // handler is being held.
        base.Dispose();
        StopServer();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>Stops the server as SIGTERM does.</summary>
    public void StopServer() => app.StopAsync().GetAwaiter().GetResult();

    /// <summary>
    /// Without options the client gets the server's own limits; options passed in are used
    /// unchanged, so their limits may differ from the server's.
    /// </summary>
    protected override RoomClient NewClient(RoomClientOptions? options) =>
        SignalRRoomClient.Create(Url, protocol, options ?? new RoomClientOptions { Limits = limits });

    protected override RawPeer NewRawPeer() => new SignalRRawPeer(Url, protocol, readsNothing: false);

    /// <summary>A raw connection; with <paramref name="readsNothing"/> it stops reading after its first batch, as a
    /// client that never reads its socket.</summary>
    public RawPeer CreateRawPeer(bool readsNothing) => Own(new SignalRRawPeer(Url, protocol, readsNothing));

    /// <summary>A raw connection to the server at <paramref name="url"/>.</summary>
    public static RawPeer RawPeerTo(string url, RoomWireProtocol protocol, bool readsNothing) => new SignalRRawPeer(url, protocol, readsNothing);

    private sealed class SignalRRawPeer : RawPeer
    {
        private readonly HubConnection connection;
        private readonly ManualResetEventSlim released = new();
        /// <summary>
        /// Set by the connection's Closed event and read by the test's thread, hence volatile.
        /// </summary>
        private volatile bool closed;

        public SignalRRawPeer(string url, RoomWireProtocol protocol, bool readsNothing)
        {
            var builder = new HubConnectionBuilder().WithUrl(new Uri(new Uri(url), HubNames.Path), http =>
            {
                http.Transports = HttpTransportType.WebSockets;
                // Skipping negotiation works only when WebSockets is the sole transport, so the
                // two settings belong together.
                http.SkipNegotiation = true;
            });
            // Both ends must serialize alike, hence the shared options; any other protocol value
            // keeps the builder's default, JSON.
            if (protocol == RoomWireProtocol.MessagePack)
                builder.AddMessagePackProtocol(mp => mp.SerializerOptions = WireSerializer.Options);
            connection = builder.Build();
            // Registered before StartAsync, so that no early batch arrives without a handler.
            // Batches before the one with JoinedRoom are read normally even when readsNothing is
            // set, and that batch is queued in full before the wait, so the test can still see it.
            connection.On<ServerBatch>(nameof(IRoomHubClient.Receive), batch =>
            {
                foreach (var message in batch.Messages)
                    Received.Enqueue(message);
                // Held here, the connection reads nothing more from its socket until the test ends.
                if (readsNothing && batch.Messages.Any(m => m.Kind == ServerMessageKind.JoinedRoom))
                    released.Wait();
            });
            connection.Closed += _ =>
            {
                closed = true;
                return Task.CompletedTask;
            };
            connection.StartAsync().GetAwaiter().GetResult();
        }

        public override bool IsClosed => closed;

        /// <summary>
        /// Unlike Invoke and Submit, this lets a failed send throw.
        /// </summary>
        public override void Hello(string version) =>
            connection.SendAsync(nameof(IRoomHubServer.Hello), new HelloRequest { Version = version }).GetAwaiter().GetResult();

        public override void Invoke(string method, params object?[] args)
        {
            // The connection can still close between the check and the send. The empty
            // continuation completes even if the send failed, so waiting on it does not throw.
            if (!closed)
                connection.SendCoreAsync(method, args).ContinueWith(_ => { }, TaskScheduler.Default).GetAwaiter().GetResult();
        }

        public override void Submit(ClientBatch batch)
        {
            // A closed connection is the expected end of some of these tests.
            if (!closed)
                connection.SendAsync(nameof(IRoomHubServer.Submit), batch).ContinueWith(_ => { }, TaskScheduler.Default).GetAwaiter().GetResult();
        }

        public override void SubmitOversize(int bytes)
        {
            // Each call carries 60 characters and the count is rounded up past the limit: 100
            // bytes gives 100 / 60 + 1 = 2 calls with 120 characters, and 120 bytes gives 3 calls
            // with 180. The text alone thus exceeds the requested size, whatever the protocol
            // adds.
            var text = new string('x', 60);
            var calls = Enumerable.Range(0, bytes / 60 + 1)
                .Select(_ => new WireCall { Name = "Big", Args = [new WireArg { Type = 2, S = text }] })
                .ToArray();
            Submit(new ClientBatch { Calls = calls });
        }

        public override void Dispose()
        {
            // Must come before the disposal, so that a handler held in Wait can return while the
            // connection shuts down.
            released.Set();
            connection.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
