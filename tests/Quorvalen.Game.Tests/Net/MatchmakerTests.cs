using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Scenes;
using Quorvalen.Game.Tests.Match;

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

    [Fact]
    public void While_the_server_is_tried_again_the_notice_says_so_with_the_way_back_and_goes_when_a_try_connects()
    {
        var client = new FakeRoomClient { InRoom = false, IsConnected = false, State = RoomConnectionState.NotConnected };
        var match = MatchScene.Open(client: client);
        match.Host.FrameTime = 0.05;
        match.Host.Step();
        var gm = match.Gm;

        client.RaiseConnectionFailed(RoomDisconnectCause.ServerUnreachable);
        match.Host.Step();
        Assert.Equal(NoticeKind.Retrying, gm.Notices.Notice);
        Assert.True(gm.Notices.noticeUI!.ActiveSelf);
        Assert.True(gm.Notices.noticeUI.Find("NoticeMenuButton")!.ActiveSelf);
        Assert.Contains("Trying again in 1 s", Body(gm));
        Assert.Contains("retrying in 1 s", gm.statusNetworkText!.Text);

        // The second failure waits 2 s: notice and status line count down together.
        while (client.ConnectAttempts < 2)
            match.Host.Step();
        client.RaiseConnectionFailed(RoomDisconnectCause.ServerUnreachable);
        match.Host.Step();
        Assert.Contains("Trying again in 2 s", Body(gm));
        Assert.Contains("retrying in 2 s", gm.statusNetworkText.Text);

        while (client.ConnectAttempts < 3)
            match.Host.Step();
        var joins = client.JoinRequests;
        client.RaiseConnectedToServer();
        match.Host.Step();
        Assert.Null(gm.Notices.Notice);
        Assert.False(gm.Notices.noticeUI.ActiveSelf);
        Assert.True(client.JoinRequests > joins, "the search goes on");
        Assert.Equal(GameScenes.GamePlay, match.Runtime.Scenes.Active.Name);

        // A refusal after that is final: the notice stays, with no promise of another try.
        client.RaiseConnectionFailed(RoomDisconnectCause.InvalidVersion);
        match.Host.RunFor(20);
        Assert.Equal(NoticeKind.CannotConnect, gm.Notices.Notice);
        Assert.DoesNotContain("Trying again", Body(gm));
        Assert.Equal(3, client.ConnectAttempts);
    }

    [Fact]
    public void The_way_back_to_the_menu_works_while_the_server_is_tried_again()
    {
        var client = new FakeRoomClient { InRoom = false, IsConnected = false, State = RoomConnectionState.NotConnected };
        var match = MatchScene.Open(p => p.Elo = 1000, client);
        match.Host.Step();
        client.RaiseConnectionFailed(RoomDisconnectCause.ServerUnreachable);
        match.Host.Step();
        match.Host.Press("NoticeMenuButton");
        match.Host.Step(2);
        Assert.Equal(GameScenes.MainMenu, match.Runtime.Scenes.Active.Name);
        Assert.Equal(1000, match.Profile.Elo);
    }

    private static string Body(GameManager gm) => gm.Notices.noticeUI!.GetChild(1).GetComponent<UIText>()!.Text;
}
