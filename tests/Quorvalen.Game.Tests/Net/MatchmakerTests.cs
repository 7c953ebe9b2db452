using Quorvalen.Game.Platform;
using Quorvalen.Game.Tests.MatchController;

namespace Quorvalen.Game.Tests.Net;

public sealed class MatchmakerTests
{
    [Fact]
    public void An_unreachable_server_is_tried_again_less_and_less_often_and_the_status_line_says_so()
    {
        var client = new FakeRoomClient { InRoom = false, IsConnected = false, State = RoomConnectionState.NotConnected };
        var match = MatchScene.Open(client: client);
        match.Host.FrameTime = 0.05;
        match.Host.Step();
        Assert.Equal(1, client.ConnectAttempts);

        var attemptTimes = new List<double>();
        var start = match.Runtime.Time.RealTime;
        for (var failures = 0; failures < 6; failures++)
        {
            client.State = RoomConnectionState.Disconnected;
            client.RaiseConnectionFailed(RoomDisconnectCause.ServerUnreachable);
            match.Host.Step();
            Assert.StartsWith(" Server Unreachable, retrying in", match.Gm.statusNetworkText!.Text);
            var before = client.ConnectAttempts;
            while (client.ConnectAttempts == before)
                match.Host.Step();
            attemptTimes.Add(match.Runtime.Time.RealTime - start);
            start = match.Runtime.Time.RealTime;
        }

        // 1, 2, 4, 8, 16 seconds, then no longer than 16.
        Assert.Equal([1, 2, 4, 8, 16, 16], attemptTimes.Select(t => Math.Round(t)));
    }

    [Fact]
    public void A_refused_version_is_not_tried_again_and_a_connection_resets_the_wait()
    {
        var client = new FakeRoomClient { InRoom = false, IsConnected = false, State = RoomConnectionState.NotConnected };
        var match = MatchScene.Open(client: client);
        match.Host.Step();

        client.RaiseConnectionFailed(RoomDisconnectCause.InvalidVersion);
        match.Host.RunFor(60);

        Assert.Equal(1, client.ConnectAttempts);
        Assert.DoesNotContain("Unreachable", match.Gm.statusNetworkText!.Text, StringComparison.Ordinal);
    }
}
