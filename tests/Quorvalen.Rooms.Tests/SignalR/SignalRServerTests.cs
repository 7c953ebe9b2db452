/*
 * Runs a real SignalR server for each test through SignalRTestTransport and checks it from
 * outside, over HTTP and WebSockets. Raw peers send chosen frames and are watched with Pump.Wait,
 * while full clients are handed to the pump so that they move on as the test waits. Between them
 * the tests cover the routes, the connection caps, the inbound rate, the shutdown notice and a
 * peer that does not read.
 */
using System.Net;
using System.Net.WebSockets;
using Microsoft.Extensions.Time.Testing;
using Quorvalen.Game.Platform;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.SignalR;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests.SignalR;

/// <summary>What only the server on the internet has to hold: its doors, its frames, its shutdown.</summary>
public sealed class SignalRServerTests
{
    private const string Version = "1.2";
    private static readonly Dictionary<string, string> Mode = new() { ["ModeGame"] = "Quorvalen" };

    [Theory]
    [InlineData("POST", "/rooms/negotiate", HttpStatusCode.NotFound)]
    [InlineData("POST", "/rooms/negotiate?negotiateVersion=1", HttpStatusCode.NotFound)]
    [InlineData("GET", "/rooms", HttpStatusCode.NotFound)]
    [InlineData("POST", "/rooms", HttpStatusCode.NotFound)]
    [InlineData("GET", "/", HttpStatusCode.NotFound)]
    [InlineData("GET", "/health/x", HttpStatusCode.NotFound)]
    [InlineData("POST", "/health", HttpStatusCode.NotFound)]
    [InlineData("GET", "/health", HttpStatusCode.OK)]
    [InlineData("HEAD", "/health", HttpStatusCode.OK)]
    [InlineData("PUT", "/health", HttpStatusCode.NotFound)]
    public void Only_the_hub_and_the_health_check_are_served(string method, string path, HttpStatusCode expected)
    {
        using var transport = new SignalRTestTransport(RoomLimits.Default, RoomWireProtocol.MessagePack);
        using var http = new HttpClient();

        // The rooted path replaces any path in the transport's Url but keeps its host and port.
        using var response = http.Send(new HttpRequestMessage(new HttpMethod(method), new Uri(new Uri(transport.Url), path)));

        Assert.Equal(expected, response.StatusCode);
    }

    /// <summary>
    /// One cap bites in each row: with 10 overall and 3 per address the fourth connection gets 429,
    /// with 2 overall and 10 per address the third gets 503.
    /// </summary>
    [Theory]
    [InlineData(10, 3, 3, "429")]
    [InlineData(2, 10, 2, "503")]
    public void Connections_past_a_cap_are_refused_and_a_freed_place_is_taken_again(int overall, int perAddress, int admitted, string refusal)
    {
        using var transport = new SignalRTestTransport(RoomLimits.Default, RoomWireProtocol.MessagePack, maxConnections: overall, maxPerAddress: perAddress);
        var peers = Enumerable.Range(0, admitted).Select(_ => transport.CreateRawPeer()).ToList();
        foreach (var peer in peers)
            peer.Hello(Version);
        Pump.Wait(() => peers.All(p => p.Got(ServerMessageKind.Welcome)));

        var refused = Assert.Throws<WebSocketException>(() => transport.CreateRawPeer());
        Assert.Contains(refusal, refused.Message, StringComparison.Ordinal);

        peers[0].Dispose();
        Pump.Wait(() => transport.Service.ConnectionCount == admitted - 1);
        var next = RetryUntilAdmitted(transport);
        next.Hello(Version);
        Pump.Wait(() => next.Got(ServerMessageKind.Welcome));
    }

    [Fact]
    public void Every_inbound_frame_counts_against_the_rate_even_calls_of_no_method()
    {
        // The clock stands still, so the bucket holds exactly its burst.
        using var transport = new SignalRTestTransport(RoomLimits.Default, RoomWireProtocol.MessagePack, new FakeTimeProvider());
        var peer = transport.CreateRawPeer();
        peer.Hello(Version);
        var burst = RoomLimits.Default.MessageBurst;
        // The burst exactly: the greeting, the ping SignalR's client sends when it starts, these, and a Submit.
        for (var i = 0; i < burst - 3; i++)
            peer.Invoke("NoSuchMethod", i);
        // The pong shows that the burst was used up without a close: with a burst of 100 the loop
        // sends 97 frames and this is the hundredth, so the call after it is one too many.
        peer.Submit(new ClientBatch { PingStamp = 3 });
        Pump.Wait(() => peer.Got(ServerMessageKind.Pong));
        Assert.Null(peer.Received.FirstOrDefault(m => m.Kind == ServerMessageKind.Closing)?.Code);

        peer.Invoke("NoSuchMethod", 0);

        Pump.Wait(() => peer.Got(ServerMessageKind.Closing, ErrorCodes.RateLimitExceeded));
    }

    [Fact]
    public async Task On_shutdown_every_client_gets_the_notice_before_the_connection_ends()
    {
        using var transport = new SignalRTestTransport(RoomLimits.Default, RoomWireProtocol.MessagePack);
        var clients = Enumerable.Range(0, 50).Select(_ => transport.CreateClient()).ToList();
        // Each log is attached before Connect so that it misses no notice. ToList runs the lambda
        // once per client; a lazy query would connect again at each enumeration.
        var ends = clients.Select(c =>
        {
            var log = new NoticeLog(c);
            c.Connect(Version);
            return log;
        }).ToList();
        Pump.UntilInParallel(() => clients.All(c => c.IsConnected), clients);

        // Stopping runs as a task because the clients must go on being pumped here to take in the
        // notice while the server shuts down.
        var stopping = Task.Run(transport.StopServer);
        Pump.UntilInParallel(() => ends.All(l => l.Lines.Any(line => line.StartsWith("Disconnected", StringComparison.Ordinal))), clients);
        await stopping;

        Assert.All(ends, log => Assert.Equal("Disconnected:ServerShutdown", log.Lines[^1]));
    }

    [Fact]
    public void A_client_that_never_reads_is_cut_without_hurting_the_others()
    {
        // The test relies on zero rates not cutting the flooder for its speed, which leaves the
        // outbound cap of 65,536 bytes as the limit to be hit.
        using var transport = new SignalRTestTransport(
            RoomLimits.Default with { CallsPerSecond = 0, MessagesPerSecond = 0, MaxOutboundBytes = 64 * 1024 },
            RoomWireProtocol.MessagePack);
        var (a, b) = (transport.CreateClient(), transport.CreateClient());
        var seenByB = new List<string>();
        b.RegisterView(1, new RecordingView(1, seenByB));
        foreach (var client in new[] { a, b })
        {
            client.AutoJoinLobby = false;
            client.Connect(Version);
        }
        Pump.Until(() => a.IsConnected && b.IsConnected, a, b);
        a.CreateRoom(null, new RoomOptions { MaxPlayers = 2, CustomProperties = Mode, PropertiesListedInLobby = ["ModeGame"] });
        Pump.Until(() => a.InRoom, a);
        b.JoinRandomRoom(Mode, 2, MatchingMode.Serial);
        Pump.Until(() => b.InRoom, b);

        var stuck = transport.CreateRawPeer(readsNothing: true);
        var flooder = transport.CreateRawPeer();
        // A different ModeGame keeps the flood in a room apart from that of a and b, whose play
        // must go on undisturbed.
        var flood = new Dictionary<string, string> { ["ModeGame"] = "Flood" };
        flooder.Hello(Version);
        flooder.Submit(new ClientBatch { Control = new ClientControl { Kind = ClientControlKind.CreateRoom, MaxPlayers = 2, Properties = flood, ListedKeys = ["ModeGame"], IsOpen = true, IsVisible = true } });
        Pump.Wait(() => flooder.Got(ServerMessageKind.JoinedRoom));
        stuck.Hello(Version);
        stuck.Submit(new ClientBatch { Control = new ClientControl { Kind = ClientControlKind.JoinRandom, MaxPlayers = 2, Properties = flood } });
        // The flooder's news of the join is awaited, so the test does not depend on the stuck peer
        // reading its own.
        Pump.Wait(() => flooder.Got(ServerMessageKind.PlayerEntered));

        var text = new string('z', 64);
        // One batch holds 64 calls with 8 texts of 64 characters, 32,768 characters in all, so the
        // text of two batches already equals the cap. More may be needed, because socket buffers
        // can take some first.
        var heavy = Enumerable.Range(0, 64).Select(_ => new WireCall { ViewId = 1, Name = "Heavy", Args = [.. Enumerable.Repeat(new WireArg { Type = 2, S = text }, 8)] }).ToArray();
        // Ends early once the stuck peer has left the room. The stamp starts at 1 because 0 stands
        // for no ping.
        for (var i = 0; i < 2000 && !flooder.Got(ServerMessageKind.PlayerLeft); i++)
            flooder.Submit(new ClientBatch { Calls = heavy, PingStamp = i + 1 });
        Pump.Wait(() => flooder.Got(ServerMessageKind.PlayerLeft));

        a.SendCall(1, "StillFine", RoomTargets.Others, 1);
        Pump.Until(() => seenByB.Count == 1, a, b);
        Assert.Equal(2, a.Players.Count);
        // The welcome's code is the connection id that Find looks up, so null means the service
        // has let the connection go.
        var stuckId = stuck.Received.First(m => m.Kind == ServerMessageKind.Welcome).Code!;
        Pump.Wait(() => transport.Service.Find(stuckId) == null);
    }

    /// <summary>
    /// Swallows up to 500 refusals; the next one, at attempt 500, fails the filter and reaches the
    /// test, so a place that is not given back ends in a failure and not in an endless loop.
    /// </summary>
    private static RawPeer RetryUntilAdmitted(SignalRTestTransport transport)
    {
        // The place is given back when the server has finished the old request, a moment after the drop.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return transport.CreateRawPeer();
            }
            catch (WebSocketException) when (attempt < 500)
            {
                Thread.Yield();
            }
        }
    }

}
