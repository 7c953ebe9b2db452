using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;
using Microsoft.Extensions.Time.Testing;
using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.SignalR;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests.SignalR;

/// <summary>The server's doors against sockets from outside: caps per address and prefix, rates, the health check.</summary>
public sealed class ServerDoorsTests
{
    /// <summary>
    /// Every SignalR JSON message ends with the record separator, U+001E. The server answers a good
    /// handshake with an empty object, which is why tests wait for {} after sending this.
    /// </summary>
    private const string Handshake = "{\"protocol\":\"json\",\"version\":1}\u001e";
    /// <summary>
    /// An invocation of Submit with no Hello before it, which the server answers with the
    /// NotGreeted error and then ends the connection.
    /// </summary>
    private const string SubmitBeforeHello = "{\"type\":1,\"target\":\"Submit\",\"arguments\":[{}]}\u001e";

    /// <summary>Options with every cap and rate lifted but those a case sets.</summary>
    private static RoomServerOptions Open(TimeProvider? time = null) => new()
    {
        Time = time ?? TimeProvider.System,
        MaxConnections = 1000,
        MaxConnectionsPerAddress = 1000,
        MaxConnectionsPerPrefix = 1000,
        NewConnectionsPerSecondPerPrefix = 0,
        HealthChecksPerSecond = 0,
    };

    [Theory]
    // The whole server: its socket cap, whatever the addresses.
    [InlineData("total", new[] { "127.0.0.2", "127.0.0.3", "127.0.1.4" }, "127.0.2.5", null)]
    // One address: its WebSocket cap (1) and the sockets' headroom (16); the next address is not held back.
    [InlineData("address", new[] { "127.0.0.2" }, "127.0.0.2", "127.0.0.3")]
    // One /24: its WebSocket cap (1) and the headroom, from many addresses; another /24 is not held back.
    [InlineData("prefix", new[] { "127.0.0.2", "127.0.0.3", "127.0.0.200" }, "127.0.0.9", "127.0.1.1")]
    public void Sockets_past_a_cap_are_closed_at_once_without_a_word(string cap, string[] held, string refusedFrom, string? stillAdmitted)
    {
        var options = cap switch
        {
            "total" => Open() with { MaxSockets = 3 },
            "address" => Open() with { MaxConnectionsPerAddress = 1 },
            _ => Open() with { MaxConnectionsPerPrefix = 1 },
        };
        using var transport = new SignalRTestTransport(options);
        // Sockets get headroom over the WebSocket cap, so with a cap of 1 the door shuts after 1 +
        // 16 = 17 sockets. An explicit MaxSockets is taken as it is.
        var capacity = cap == "total" ? 3 : 1 + RoomServerOptions.SocketHeadroom;
        // The sockets are dealt out to the addresses in turn. In the prefix case the 17 are split
        // 6, 6 and 5, so no single address is near a limit of its own. ToList opens them once; a
        // lazy sequence would open new ones at each pass.
        var open = Enumerable.Range(0, capacity).Select(i => RawConnection.Open(transport.Url, held[i % held.Length])).ToList();
        // Each is let in: its health check is answered, and the socket stays (the answers keep it alive).
        Assert.All(open, c => Assert.StartsWith("HTTP/1.1 200", c.Request("GET", HubNames.HealthPath), StringComparison.Ordinal));

        using var refused = RawConnection.Open(transport.Url, refusedFrom);
        // An empty answer means that the socket ended before any HTTP response, which tells this
        // door from the one that answers 429.
        Assert.Equal("", refused.Request("GET", HubNames.HealthPath));

        if (stillAdmitted != null)
        {
            using var other = RawConnection.Open(transport.Url, stillAdmitted);
            Assert.StartsWith("HTTP/1.1 200", other.Request("GET", HubNames.HealthPath), StringComparison.Ordinal);
        }
        open[0].Dispose();
        // The server notices a closed socket a little later, so the count is awaited before the
        // freed place is tried. Reaching capacity - 1 also shows that the socket from the other
        // address is gone and that the refused one is not counted.
        Pump.Wait(() => transport.Services.GetRequiredService<SocketAdmission>().Gate.Count == capacity - 1);
        using var again = RawConnection.Open(transport.Url, refusedFrom);
        Assert.StartsWith("HTTP/1.1 200", again.Request("GET", HubNames.HealthPath), StringComparison.Ordinal);
        // The first connection is disposed a second time here, so RawConnection has to tolerate
        // that.
        open.ForEach(c => c.Dispose());
    }

    [Fact]
    public void A_prefix_opens_sockets_at_its_rate_and_another_prefix_is_not_held_back()
    {
        var clock = new FakeTimeProvider();
        // The bucket of a prefix starts with 3 openings and regains 2 a second, up to 3.
        using var transport = new SignalRTestTransport(Open(clock) with { NewConnectionsPerSecondPerPrefix = 2, NewConnectionBurstPerPrefix = 3 });
        string Opened(string from)
        {
            // Each connection is closed again at once, so what is limited here is how often
            // sockets are opened, not how many are held.
            using var connection = RawConnection.Open(transport.Url, from);
            return connection.Request("GET", HubNames.HealthPath);
        }

        Assert.All(new[] { "127.0.0.2", "127.0.0.3", "127.0.0.2" }, from => Assert.StartsWith("HTTP/1.1 200", Opened(from), StringComparison.Ordinal));
        Assert.Equal("", Opened("127.0.0.4"));
        Assert.StartsWith("HTTP/1.1 200", Opened("127.0.1.2"), StringComparison.Ordinal);

        // After 0.4 s the bucket holds 0.4 × 2 = 0.8 of an opening, too little. Another 0.1 s
        // makes it 1, which lets exactly one socket in. This works out only if the refused attempt
        // took nothing from the bucket.
        clock.Advance(TimeSpan.FromSeconds(0.4));
        Assert.Equal("", Opened("127.0.0.2"));
        clock.Advance(TimeSpan.FromSeconds(0.1));
        Assert.StartsWith("HTTP/1.1 200", Opened("127.0.0.2"), StringComparison.Ordinal);
        Assert.Equal("", Opened("127.0.0.2"));
    }

    [Fact]
    public void WebSockets_are_capped_per_prefix_with_an_answer_and_a_newcomer_from_another_prefix_gets_in()
    {
        using var transport = new SignalRTestTransport(Open() with { MaxConnectionsPerAddress = 2, MaxConnectionsPerPrefix = 3 });
        var held = new[] { "127.0.0.2", "127.0.0.2", "127.0.0.3" }.Select(from => RawConnection.Open(transport.Url, from)).ToList();
        Assert.All(held, c => Assert.StartsWith("HTTP/1.1 101", c.Upgrade(), StringComparison.Ordinal));
        using var sameAddress = RawConnection.Open(transport.Url, "127.0.0.2");
        using var samePrefix = RawConnection.Open(transport.Url, "127.0.0.77");

        var addressRefusal = sameAddress.Upgrade();
        var prefixRefusal = samePrefix.Upgrade();

        Assert.StartsWith("HTTP/1.1 429", addressRefusal, StringComparison.Ordinal);
        Assert.StartsWith("HTTP/1.1 429", prefixRefusal, StringComparison.Ordinal);
        // A refused upgrade must not leave its socket open, or it would go on using up the
        // headroom.
        Assert.True(samePrefix.WaitForEnd());
        using var newcomer = RawConnection.Open(transport.Url, "127.0.1.1");
        Assert.StartsWith("HTTP/1.1 101", newcomer.Upgrade(), StringComparison.Ordinal);
        held.ForEach(c => c.Dispose());
    }

    [Fact]
    public void A_connection_the_server_cuts_gives_its_place_back_before_the_client_sees_the_cut()
    {
        var clock = new FakeTimeProvider();
        // The grace time runs on the test's clock, so it cannot pass while the early attempt below
        // is made, however slow the machine is.
        using var transport = new SignalRTestTransport(Open(clock) with { MaxConnectionsPerAddress = 1 });
        using var cut = RawConnection.Open(transport.Url, "127.0.0.5");
        Assert.StartsWith("HTTP/1.1 101", cut.Upgrade(), StringComparison.Ordinal);
        cut.SendText(Handshake);
        cut.SendText(SubmitBeforeHello);
        Assert.True(cut.ReadUntil(ErrorCodes.NotGreeted));
        // Through the grace time the closed connection still holds its place.
        using (var early = RawConnection.Open(transport.Url, "127.0.0.5"))
            Assert.StartsWith("HTTP/1.1 429", early.Upgrade(), StringComparison.Ordinal);

        // This client never answers a close: it only waits to see the server end the connection.
        var ended = Task.Run(() =>
        {
            // Opcode 8 is the WebSocket close frame. The pattern fails on null as well, so the
            // loop ends either at a close frame or when there is nothing more to read. It runs on
            // another thread because the reading waits for the server while this thread has to
            // move the clock.
            while (cut.ReadFrame() is { Opcode: not 8 })
            {
            }
        });
        // Each poll moves the clock on by a quarter of a second until the reader has seen the end,
        // so the test need not know how long the grace time is.
        Pump.Wait(() =>
        {
            if (!ended.IsCompleted)
                clock.Advance(TimeSpan.FromSeconds(0.25));
            return ended.IsCompleted;
        });

        // There is deliberately no wait on the gate before this attempt: the place has to be free
        // already when the client learns of the cut, so that a client reconnecting at once is not
        // refused by its own old connection.
        using var reconnect = RawConnection.Open(transport.Url, "127.0.0.5");
        Assert.StartsWith("HTTP/1.1 101", reconnect.Upgrade(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_connection_the_client_resets_gives_its_place_back()
    {
        using var transport = new SignalRTestTransport(Open() with { MaxConnectionsPerAddress = 1 });
        // This is the WebSocket gate, not the socket gate used in the test of the caps.
        var gate = transport.Services.GetRequiredService<ConnectionAdmission>().Gate;
        var vanishing = RawConnection.Open(transport.Url, "127.0.0.6");
        Assert.StartsWith("HTTP/1.1 101", vanishing.Upgrade(), StringComparison.Ordinal);
        vanishing.SendText(Handshake);
        // Waiting for the handshake's answer makes sure the hub has the connection before it is
        // reset, so the place is given back by the hub's clean-up and not by a failed upgrade.
        Assert.True(vanishing.ReadUntil("{}"));

        vanishing.Reset();

        // A reset reaches the server without any closing exchange, and only some time after the
        // call returns, so here the gate is polled before reconnecting.
        Pump.Wait(() => gate.Count == 0);
        using var reconnect = RawConnection.Open(transport.Url, "127.0.0.6");
        Assert.StartsWith("HTTP/1.1 101", reconnect.Upgrade(), StringComparison.Ordinal);
    }

    [Fact]
    public void Health_checks_are_answered_at_a_rate_per_address_and_a_refusal_closes_its_socket()
    {
        var clock = new FakeTimeProvider();
        using var transport = new SignalRTestTransport(Open(clock) with { HealthChecksPerSecond = 2, HealthCheckBurst = 3 });
        using var client = RawConnection.Open(transport.Url, "127.0.0.2");

        // HEAD draws on the same burst of 3 as GET. ToList sends the three requests now; left
        // lazy, they would be sent only in the assertion further down, after the request that is
        // meant to be refused.
        var answers = new[] { "GET", "HEAD", "GET" }.Select(method => client.Request(method, HubNames.HealthPath)).ToList();
        var refusal = client.Request("GET", HubNames.HealthPath);

        Assert.All(answers, a => Assert.StartsWith("HTTP/1.1 200", a, StringComparison.Ordinal));
        Assert.StartsWith("HTTP/1.1 429", refusal, StringComparison.Ordinal);
        Assert.Contains("Connection: close", refusal, StringComparison.OrdinalIgnoreCase);
        Assert.True(client.WaitForEnd());
        using (var other = RawConnection.Open(transport.Url, "127.0.0.3"))
            Assert.StartsWith("HTTP/1.1 200", other.Request("GET", HubNames.HealthPath), StringComparison.Ordinal);

        // At 2 checks a second, 0.4 s gives back 0.8 of a check and the next 0.1 s completes it.
        // Both attempts need new sockets, since the refusal closed the first one, and the refused
        // one must cost nothing.
        clock.Advance(TimeSpan.FromSeconds(0.4));
        using var later = RawConnection.Open(transport.Url, "127.0.0.2");
        Assert.StartsWith("HTTP/1.1 429", later.Request("GET", HubNames.HealthPath), StringComparison.Ordinal);
        clock.Advance(TimeSpan.FromSeconds(0.1));
        using var again = RawConnection.Open(transport.Url, "127.0.0.2");
        Assert.StartsWith("HTTP/1.1 200", again.Request("GET", HubNames.HealthPath), StringComparison.Ordinal);
    }

    [Fact]
    public void A_head_request_for_the_health_check_is_answered_without_a_body()
    {
        using var transport = new SignalRTestTransport(Open());
        using var client = RawConnection.Open(transport.Url);

        var head = client.Request("HEAD", HubNames.HealthPath);
        // The GET follows on the same socket, so a body wrongly sent after the HEAD answer would
        // stand in front of this one and spoil its status line.
        var get = client.Request("GET", HubNames.HealthPath);

        Assert.StartsWith("HTTP/1.1 200", head, StringComparison.Ordinal);
        Assert.StartsWith("HTTP/1.1 200", get, StringComparison.Ordinal);
        Assert.Equal("ok", client.LastBody);
    }

    [Fact]
    public void Kestrel_holds_its_own_caps_and_time_outs_under_ours()
    {
        using var transport = new SignalRTestTransport(Open() with
        {
            MaxConnections = 500,
            KeepAliveTimeout = TimeSpan.FromSeconds(3),
            RequestHeadersTimeout = TimeSpan.FromSeconds(2),
        });
        var limits = transport.Services.GetRequiredService<IOptions<KestrelServerOptions>>().Value.Limits;
        var sockets = transport.Services.GetRequiredService<SocketAdmission>().Gate.Caps.Total;

        // A tenth of 500 would be only 50, but the headroom added is 64. Kestrel's own connection
        // cap lies another 64 above, at 628, so the server's gate is reached first and decides how
        // a surplus socket is treated.
        Assert.Equal(500 + 64, sockets);
        Assert.Equal(sockets + 64, limits.MaxConcurrentConnections);
        // This too lies above the 500 WebSockets the server admits, so its own gate gives the
        // refusal before Kestrel's cap is met.
        Assert.Equal(500 + 64, limits.MaxConcurrentUpgradedConnections);
        Assert.Equal(TimeSpan.FromSeconds(3), limits.KeepAliveTimeout);
        Assert.Equal(TimeSpan.FromSeconds(2), limits.RequestHeadersTimeout);
    }

    /// <summary>
    /// HTTP/1.1 keeps a socket open by default, so the server has to ask for the close itself;
    /// otherwise a client could hold a place with requests that lead nowhere. SignalR's negotiate
    /// request is among what is not served, so clients have to open the WebSocket directly.
    /// </summary>
    [Theory]
    [InlineData("GET", "/nothing", "404")]
    [InlineData("POST", "/rooms/negotiate", "404")]
    public void Whatever_is_not_served_closes_its_socket_after_the_answer(string method, string path, string status)
    {
        using var transport = new SignalRTestTransport(Open());
        using var client = RawConnection.Open(transport.Url);

        var answer = client.Request(method, path);

        Assert.StartsWith("HTTP/1.1 " + status, answer, StringComparison.Ordinal);
        Assert.True(client.WaitForEnd());
    }
}
