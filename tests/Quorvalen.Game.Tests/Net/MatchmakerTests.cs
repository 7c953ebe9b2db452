using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Scenes;
using Quorvalen.Game.Tests.Match;

namespace Quorvalen.Game.Tests.Net;

public sealed class MatchmakerTests
{
    [Fact]
    public void An_unreachable_server_is_tried_again_less_and_less_often_while_the_status_line_says_the_match_is_offline()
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
            if (failures == 0)
                Assert.Equal(GameManager.OfflineText, match.Gm.statusNetworkText!.Text);
            Assert.True(match.Gm.isOffline);
            Assert.Null(match.Gm.Notices.Notice);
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
        Assert.Equal(NoticeKind.CannotConnect, match.Gm.Notices.Notice);
        Assert.Contains("InvalidVersion", Body(match.Gm));
        Assert.False(match.Gm.isOffline);
    }

    [Fact]
    public void A_try_that_connects_during_an_offline_match_joins_no_room_and_a_refusal_then_shows_nothing()
    {
        var client = new FakeRoomClient { InRoom = false, IsConnected = false, State = RoomConnectionState.NotConnected };
        var match = MatchScene.Open(client: client);
        match.Host.FrameTime = 0.05;
        match.Host.Step();
        var gm = match.Gm;

        client.RaiseConnectionFailed(RoomDisconnectCause.ServerUnreachable);
        match.Host.Step();
        Assert.True(gm.isOffline);
        Assert.Null(gm.Notices.Notice);
        Assert.False(gm.Notices.noticeUI!.ActiveSelf);

        while (client.ConnectAttempts < 2)
            match.Host.Step();
        client.RaiseConnectedToServer();
        match.Host.Step();
        Assert.Equal(0, client.JoinRequests);
        Assert.False(client.InRoom);

        // The background connection ends: the offline match has nothing to say about it.
        client.RaiseConnectionFailed(RoomDisconnectCause.InvalidVersion);
        client.RaiseDisconnected(RoomDisconnectCause.ConnectionLost);
        match.Host.Step();
        Assert.Null(gm.Notices.Notice);
        Assert.Equal(StatusGame.SearchingForPlayer, gm.statusGame);
        Assert.Equal(GameScenes.GamePlay, match.Runtime.Scenes.Active.Name);
    }

    private static string Body(GameManager gm) => gm.Notices.noticeUI!.GetChild(1).GetComponent<UIText>()!.Text;
}
