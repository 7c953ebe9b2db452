using System.Net;
using System.Net.Sockets;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Rooms.SignalR;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests;

/// <summary>Two copies of the program on one machine find each other with no server given.</summary>
public sealed class RoomServiceBootstrapTests
{
    [Fact]
    public async Task The_first_copy_hosts_on_loopback_and_the_second_finds_it()
    {
        var port = FreeLoopbackPort();
        var lines = new List<string>();
        void Log(string line)
        {
            lock (lines)
                lines.Add(line);
        }

        // The first copy looks and hosts in the background; its connection waits for that, the caller's thread does not.
        using var first = RoomServiceBootstrap.ConnectOrHost(null, Log, null, port);
        first.Connect("1.2");
        Assert.Equal(RoomConnectionState.ConnectingToServer, first.State);
        Pump.Until(() => first.IsConnected, first);
        // It plays on its own rooms in-process at once; the socket server for other copies comes up beside it.
        await Pump.UntilAsync(() => RoomServiceBootstrap.AnswersAsync($"http://127.0.0.1:{port}"), first);
        using var second = RoomServiceBootstrap.ConnectOrHost(null, Log, null, port);
        second.Connect("1.2");
        Pump.Until(() => second.IsConnected, first, second);
        var mode = new Dictionary<string, string> { ["ModeGame"] = "Quorvalen" };
        first.CreateRoom(null, new RoomOptions { CustomProperties = mode, PropertiesListedInLobby = ["ModeGame"] });
        Pump.Until(() => first.InRoom, first);
        second.JoinRandomRoom(mode, 2, MatchingMode.Serial);
        Pump.Until(() => second.InRoom && first.Players.Count == 2, first, second);

        Assert.Contains(lines, l => l.Contains("hosting one at", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("found a room server", StringComparison.Ordinal));
        Assert.Single(new[] { first, second }, c => c.IsMasterClient);
    }

    // The copy that hosts is the other's server: when it quits, the other hears that the server shut down (not a lost
    // connection), and the port is free for the next copy to host on.
    [Fact]
    public async Task The_hosting_copys_goodbye_tells_the_other_copy_and_frees_the_port()
    {
        var port = FreeLoopbackPort();
        var url = $"http://127.0.0.1:{port}";
        var host = RoomServiceBootstrap.ConnectOrHost(null, _ => { }, null, port);
        host.Connect("1.2");
        Pump.Until(() => host.IsConnected, host);
        await Pump.UntilAsync(() => RoomServiceBootstrap.AnswersAsync(url), host);
        using var other = RoomServiceBootstrap.ConnectOrHost(null, _ => { }, null, port);
        var log = new NoticeLog(other);
        other.Connect("1.2");
        Pump.Until(() => other.IsConnected, host, other);

        await host.DisposeAsync();

        Pump.Until(() => log.Lines.Any(l => l.StartsWith("Disconnected", StringComparison.Ordinal)), other);
        Assert.Equal("Disconnected:ServerShutdown", log.Lines[^1]);
        // The server's last steps may still be finishing in the background on a busy machine: the port comes free soon.
        await Pump.UntilAsync(async () => !await RoomServiceBootstrap.AnswersAsync(url), other);
    }

    [Fact]
    public void A_copy_whose_port_is_held_by_something_else_hosts_on_another_loopback_port()
    {
        using var squatter = new TcpListener(IPAddress.Loopback, 0);
        // The listener takes the port but never replies, so it is neither free nor a room server.
        // The port number is known only after Start, as 0 lets the system choose.
        squatter.Start();
        var port = ((IPEndPoint)squatter.LocalEndpoint).Port;
        var lines = new List<string>();
        void Log(string line)
        {
            lock (lines)
                lines.Add(line);
        }

        using var client = RoomServiceBootstrap.ConnectOrHost(null, Log, null, port);
        client.Connect("1.2");
        Pump.Until(() => client.IsConnected, client);
        client.CreateRoom(null, new RoomOptions());
        Pump.Until(() => client.InRoom, client);

        var hosted = Assert.Single(lines, l => l.Contains("hosting at http://127.0.0.1:", StringComparison.Ordinal));
        // The space after the port matters: without it, port 5123 would also match a server hosted
        // at 51234.
        Assert.DoesNotContain($"hosting at http://127.0.0.1:{port} ", hosted, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Nothing_answers_where_no_server_listens()
    {
        Assert.False(await RoomServiceBootstrap.AnswersAsync($"http://127.0.0.1:{FreeLoopbackPort()}"));
    }

    private static int FreeLoopbackPort()
    {
        // The probe closes on return, which frees the port but does not reserve it, so callers
        // should use the number soon.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
