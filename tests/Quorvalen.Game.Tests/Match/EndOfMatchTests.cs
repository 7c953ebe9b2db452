/*
 * Checks how a match ends and what that does to the rating and record, whether it is played out,
 * left, cut off or given up by the opponent. The tests open a match scene, force the state they
 * need with Arrange, then act through the fake client, the runtime or a button. Several tests try
 * more than one way out, because one match may be charged only once.
 */
using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Scenes;

namespace Quorvalen.Game.Tests.Match;

public class EndOfMatchTests
{
    /// <summary>
    /// From 1000 a win gives 10 and a loss takes 7, hence 1010 and 993. The record starts at 0 and
    /// 0, so a second count would show as 2.
    /// </summary>
    [Theory]
    [InlineData(false, 1010, 10, 1, 0, "VICTORY")]
    [InlineData(true, 993, -7, 0, 1, "DEFEAT")]
    public void TheEndOfMatchSequence_ShowsThePanel_AndWritesRatingAndRecordOnce(bool isLose, int elo, int last, int win, int lose, string title)
    {
        var match = MatchScene.Open(p => (p.Win, p.Lose) = (0, 0));
        match.Host.Step();
        var gm = match.Gm;
        gm.Arrange(lose: isLose);
        gm.SetEndGame();
        // At 1.4 s the result and the rating are still untouched: SetEndGame starts a timed
        // sequence and does not write the outcome at once.
        match.Host.RunFor(1.4);
        Assert.Null(gm.Result);
        Assert.Equal(1000, match.Profile.Elo);

        match.Host.RunFor(0.2);
        gm.SetEndGame(); // arriving again changes nothing more
        match.Host.RunFor(2);

        var panel = isLose ? gm.End.loseUI! : gm.End.winUI!;
        Assert.True(panel.ActiveSelf);
        Assert.False((isLose ? gm.End.winUI! : gm.End.loseUI!).ActiveSelf);
        Assert.Equal(title, Text(panel.GetChild(0)));
        Assert.Equal("ELO: " + elo, Text(panel.GetChild(2).GetChild(2)));
        Assert.Equal($"W:{win} - L:{lose}", Text(panel.GetChild(3).GetChild(2)));
        Assert.Equal((elo, last, win, lose, 1), (match.Profile.Elo, match.Profile.ResultEloLastGame, match.Profile.Win, match.Profile.Lose, match.Profile.CountRateGame));
        Assert.Equal(isLose ? "lose" : "win", gm.Result);
    }

    /// <summary>
    /// The rows mix the menu button, the room's events and the quit notice, some of them repeated.
    /// The total must stay at one penalty, 1000 to 985, in whatever order they come.
    /// </summary>
    [Theory]
    [InlineData("menu left quit")]
    [InlineData("left menu quit")]
    [InlineData("quit left menu")]
    [InlineData("disconnected left quit menu")]
    [InlineData("left left quit quit")]
    public void LeavingAStartedMatch_Costs15AndALoss_OnceWhicheverPathsCome(string events)
    {
        var client = new FakeRoomClient { PlayerCount = 2 };
        var match = MatchScene.Open(p => (p.Elo, p.Lose) = (1000, 0), client);
        match.Host.Step();
        var gm = match.Gm;
        gm.Arrange(started: true, status: StatusGame.Playing);

        foreach (var e in events.Split(' '))
        {
            switch (e)
            {
                case "menu": gm.End.ButtonBackMainMenu(); break;
                case "left": client.RaiseLeftRoom(); break;
                case "disconnected": client.RaiseDisconnected(RoomDisconnectCause.ConnectionLost); break;
                case "quit": match.Runtime.NotifyQuit(); break;
            }
        }

        Assert.Equal((985, -15, 1), (match.Profile.Elo, match.Profile.ResultEloLastGame, match.Profile.Lose));
        // Some rows never press the menu button, so this is an upper bound and not an exact count.
        Assert.True(client.DisconnectCalls <= 1);
    }

    /// <summary>
    /// Status and the started flag both matter: a started match costs nothing while searching or
    /// after its end, and Ready costs nothing while not started.
    /// </summary>
    [Theory]
    [InlineData(StatusGame.SearchingForPlayer, true)]
    [InlineData(StatusGame.Ready, false)]
    [InlineData(StatusGame.EndGame, true)]
    [InlineData(StatusGame.Nothing, false)]
    public void LeavingBeforeTheStartOrAfterTheEnd_CostsNothing(StatusGame status, bool started)
    {
        var client = new FakeRoomClient();
        var match = MatchScene.Open(p => (p.Elo, p.Lose) = (1000, 0), client);
        match.Host.Step();
        match.Gm.Arrange(started: started, status: status);
        match.Runtime.NotifyQuit();
        match.Gm.End.ButtonBackMainMenu();
        Assert.Equal((1000, 0), (match.Profile.Elo, match.Profile.Lose));
    }

    [Fact]
    public void TheMenuButton_RunsOnce_DisconnectsAndLoadsTheMenu()
    {
        var client = new FakeRoomClient();
        var match = MatchScene.Open(client: client);
        match.Host.Step();
        // Both calls come before the next frame, so the scene change cannot be what stops the
        // second one.
        match.Gm.End.ButtonBackMainMenu();
        match.Gm.End.ButtonBackMainMenu();
        match.Host.Step();
        Assert.Equal(1, client.DisconnectCalls);
        Assert.Equal(GameScenes.MainMenu, match.Runtime.Scenes.Active.Name);
    }

    [Theory]
    [InlineData(StatusGame.Nothing, true)]
    [InlineData(StatusGame.SearchingForPlayer, true)]
    [InlineData(StatusGame.Ready, true)]
    [InlineData(StatusGame.BeforeStarting, true)]
    [InlineData(StatusGame.Playing, true)]
    [InlineData(StatusGame.EndGame, false)]
    public void Escape_OpensTheDialogUntilTheMatchEnds(StatusGame status, bool opens)
    {
        var match = MatchScene.Open();
        match.Host.Step();
        match.Gm.Arrange(status: status);
        // The dialog is shown for a frame and closed by hand, so it is known to be closed when
        // Escape comes and the last check reports the key press alone.
        match.Gm.End.returnHomeCanvas!.SetActive(true);
        match.Host.Step();
        match.Gm.End.returnHomeCanvas.SetActive(false);
        match.Host.PressEscape();
        match.Host.Step();
        Assert.Equal(opens, match.Gm.End.returnHomeCanvas.ActiveSelf);
    }

    [Fact]
    public void AnOpponentWhoLeavesDuringReady_LeavesANoticeWithTheWayBack_AndNoPenalty()
    {
        var client = new FakeRoomClient { PlayerCount = 2 };
        var match = MatchScene.Open(p => p.Elo = 1000, client);
        match.Host.Step();
        match.Gm.Arrange(status: StatusGame.Ready);
        match.Host.Step();
        Assert.Null(match.Gm.Notices.Notice);

        // The test raises no room event here and only lowers the player count; one frame must be
        // enough for the notice.
        client.PlayerCount = 1;
        match.Host.Step();
        Assert.Equal(NoticeKind.OpponentLeftBeforeStart, match.Gm.Notices.Notice);
        Assert.True(match.Gm.Notices.noticeUI!.ActiveSelf);
        match.Host.Press("NoticeMenuButton");
        match.Host.Step(2);
        Assert.Equal(GameScenes.MainMenu, match.Runtime.Scenes.Active.Name);
        Assert.Equal(1000, match.Profile.Elo);
    }

    [Fact]
    public void ALostConnection_IsShownWithItsCause_AndTheMatchStaysOnScreen()
    {
        var client = new FakeRoomClient { PlayerCount = 2 };
        var match = MatchScene.Open(client: client);
        match.Host.Step();
        match.Gm.Arrange(started: true, status: StatusGame.Playing);
        // Leaving the room carries no cause, so the notice has to take it from the event that
        // follows.
        client.RaiseLeftRoom();
        client.RaiseDisconnected(RoomDisconnectCause.ConnectionLost);
        match.Host.Step();

        Assert.Equal(NoticeKind.ConnectionLost, match.Gm.Notices.Notice);
        Assert.Contains("ConnectionLost", Text(match.Gm.Notices.noticeUI!.GetChild(1)));
        Assert.Equal(GameScenes.GamePlay, match.Runtime.Scenes.Active.Name);
    }

    /// <summary>
    /// A server shutdown spares the player, who keeps 1000 and no loss; the other two causes cost
    /// 15 and a loss and share one notice.
    /// </summary>
    [Theory]
    [InlineData(RoomDisconnectCause.ServerShutdown, 1000, 0, NoticeKind.ServerShutDown)]
    [InlineData(RoomDisconnectCause.ConnectionLost, 985, 1, NoticeKind.ConnectionLost)]
    [InlineData(RoomDisconnectCause.LimitExceeded, 985, 1, NoticeKind.ConnectionLost)]
    public void AConnectionEndingMidMatch_CostsThePenaltyUnlessTheServerShutDown(RoomDisconnectCause cause, int elo, int lose, NoticeKind notice)
    {
        var client = new FakeRoomClient { PlayerCount = 2 };
        var match = MatchScene.Open(p => (p.Elo, p.Lose) = (1000, 0), client);
        match.Host.Step();
        match.Gm.Arrange(started: true, status: StatusGame.Playing);

        client.RaiseConnectionEnd(cause);
        match.Host.RunFor(2);
        // Quit, and later the menu button, follow the ended connection as further chances to
        // charge the penalty; the rating must still be 985, or 1000 after a shutdown.
        match.Runtime.NotifyQuit();
        Assert.True(match.Gm.Notices.noticeUI!.ActiveSelf);
        Assert.Equal(notice, match.Gm.Notices.Notice);
        Assert.Null(match.Gm.Result);
        match.Host.Press("NoticeMenuButton");
        match.Host.Step(2);

        Assert.Equal((elo, lose), (match.Profile.Elo, match.Profile.Lose));
        Assert.Equal(GameScenes.MainMenu, match.Runtime.Scenes.Active.Name);
    }

    [Fact]
    public void AnOpponentWhoLeavesAStartedMatch_GivesTheWin_AndSaysSo()
    {
        var client = new FakeRoomClient { PlayerCount = 2 };
        var match = MatchScene.Open(client: client);
        match.Host.Step();
        match.Gm.Arrange(started: true, status: StatusGame.Playing);
        client.PlayerCount = 1;
        // Two seconds give the delayed end sequence time to finish, so that the result is set and
        // the panel can be read.
        match.Host.RunFor(2);
        Assert.Equal("win", match.Gm.Result);
        Assert.Contains("left", Text(match.Gm.End.winUI!.GetChild(1)));
    }

    private static string Text(GameObject o) => o.GetComponent<UIText>()!.Text;
}
