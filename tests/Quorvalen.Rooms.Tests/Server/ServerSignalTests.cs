using Quorvalen.Game.Rooms.SignalR;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests.Server;

/// <summary>The standalone server as an operator stops it.</summary>
public sealed class ServerSignalTests
{
    // SignalR drops every connection as the application stops: a signal that stopped the application at once would
    // leave every player with a lost connection instead of the shutdown notice.
    [Fact]
    public void On_SIGTERM_every_client_gets_the_shutdown_notice_and_the_server_exits_cleanly()
    {
        using var server = new ServerProcess();
        var clients = Enumerable.Range(0, 20).Select(_ => SignalRRoomClient.Create(server.Url)).ToList();
        var logs = clients.Select(c => new NoticeLog(c)).ToList();
        foreach (var client in clients)
            client.Connect("1.2");
        Pump.UntilInParallel(() => clients.All(c => c.IsConnected), clients);

        var exitCode = server.Terminate();

        Pump.UntilInParallel(() => logs.All(l => l.Lines.Any(line => line.StartsWith("Disconnected", StringComparison.Ordinal))), clients);
        Assert.All(logs, log => Assert.Equal("Disconnected:ServerShutdown", log.Lines[^1]));
        Assert.Equal(0, exitCode);
        foreach (var client in clients)
            client.Dispose();
    }
}
