using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.SignalR;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests.SignalR;

/// <summary>The server's keep-alive: a client it has sent nothing still hears from it within 15 s.</summary>
public sealed class KeepAliveTests
{
    private const string Handshake = "{\"protocol\":\"json\",\"version\":1}\u001e";
    private const string Ping = "{\"type\":6}";

    [Fact]
    public void A_connection_sent_nothing_gets_a_ping_after_its_silence()
    {
        var clock = new FakeTimeProvider();
        using var transport = new SignalRTestTransport(new RoomServerOptions { Time = clock });
        using var client = RawConnection.Open(transport.Url);
        Assert.StartsWith("HTTP/1.1 101", client.Upgrade(), StringComparison.Ordinal);
        client.SendText(Handshake);
        Assert.True(client.ReadUntil("{}"));
        // The connection's clock starts once the hub has it.
        var service = transport.Services.GetRequiredService<RoomService>();
        Pump.Wait(() => service.ConnectionCount == 1);

        // (Within the time a new connection has to say Hello, so nothing else comes first.)
        clock.Advance(ConnectionKeepAlive.Silence);

        Assert.Equal(Ping + "\u001e", System.Text.Encoding.UTF8.GetString(client.ReadFrame()!.Value.Payload));
    }
}
