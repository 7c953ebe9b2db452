/*
 * Steps a match scene through its states, from Nothing by way of SearchingForPlayer, Ready and
 * BeforeStarting to Playing and EndGame, and checks what each shows and when it gives way to the
 * next. FakeRoomClient plays the network: the tests change its connection state and player count
 * and read back what the match sent. Arrange puts the match straight into a given state, and a
 * fixed FrameTime lets a test hit a time limit on a chosen frame.
 */
using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Net;

namespace Quorvalen.Game.Tests.Match;

public class StatusMachineTests
{
    /// <summary>
    /// Fractions are cut off, not rounded, so 119.9 is still 01:59. Minutes are not carried into
    /// hours: 6000.5 seconds are 100 whole minutes and show as 100:00.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(9.99f, "00:09")]
    [InlineData(75.4f, "01:15")]
    [InlineData(119.9f, "01:59")]
    [InlineData(120f, "02:00")]
    [InlineData(600f, "10:00")]
    [InlineData(6000.5f, "100:00")]
    public void Timer_ShowsWholeMinutesAndSeconds(float seconds, string expected) =>
        Assert.Equal(expected, GameManager.FormatTimer(seconds));

    /// <summary>
    /// The dots go through four steps, none to three, and start again after about 1.33 s: 0.5 s
    /// lies in the second third and shows one dot, 1.0 s shows three, and 1.4 s is back at none.
    /// </summary>
    [Theory]
    [InlineData(0.2, "")]
    [InlineData(0.5, " .")]
    [InlineData(1.0, " . . .")]
    [InlineData(1.4, "")]
    public void ConnectingDots_StepEveryThirdOfASecond(double seconds, string expected)
    {
        var match = MatchScene.Open();
        match.Host.FrameTime = 0.1;
        match.Host.RunFor(seconds);

        Assert.Equal(expected, match.Gm.GetConnectingDots());
        Assert.EndsWith(" Not Connected" + expected, match.Gm.statusNetworkText!.Text);
    }

    [Fact]
    public void StatusLine_SpellsTheStateNameWordByWordUntilARoomIsJoined()
    {
        var client = new FakeRoomClient { InRoom = false, State = Platform.RoomConnectionState.ConnectingToServer };
        var match = MatchScene.Open(client: client);
        match.Host.Step();
        // The state's name is split at its capitals, so ConnectingToServer reads as three words.
        Assert.StartsWith(" Connecting To Server", match.Gm.statusNetworkText!.Text);
        Assert.Equal(StatusGame.Nothing, match.Gm.statusGame);
        Assert.False(match.Gm.timeSearchingForPlayer!.ActiveSelf);

        client.InRoom = true;
        client.State = Platform.RoomConnectionState.JoinedRoom;
        match.Host.Step();
        Assert.Equal(StatusGame.SearchingForPlayer, match.Gm.statusGame);
        Assert.True(match.Gm.timeSearchingForPlayer.ActiveSelf);
        // The component is switched off on joining, and from then on the same text line carries
        // the match's own status.
        Assert.False(match.Find("Network").GetComponent<ShowStatusNetwork>()!.Enabled);

        match.Host.RunFor(75.4);
        Assert.Equal("01:15", match.Gm.timeText!.Text);
        Assert.StartsWith("SEARCHING FOR PLAYER", match.Gm.statusNetworkText.Text);
        Assert.Equal("PING: 42", match.Find("Ping").GetComponent<UIText>()!.Text);
    }

    [Fact]
    public void SecondPlayer_MakesTheMatchReadyClosesTheRoomAndRestartsTheTimer()
    {
        var client = new FakeRoomClient();
        var match = MatchScene.Open(client: client);
        match.Host.RunFor(3);
        Assert.Equal(StatusGame.SearchingForPlayer, match.Gm.statusGame);
        Assert.False(client.ClosedRoom);

        client.PlayerCount = 2;
        match.Host.Step();
        Assert.Equal(StatusGame.Ready, match.Gm.statusGame);
        Assert.True(client.ClosedRoom);
        // The three seconds of searching are dropped, so 2.1 s later the timer reads 00:02 and not
        // 00:05.
        Assert.Equal(0f, match.Gm.time);

        match.Host.RunFor(2.1);
        Assert.Equal(StatusGame.Ready, match.Gm.statusGame);
        Assert.Equal("00:02", match.Gm.timeText!.Text);
        Assert.Equal("READY", match.Gm.statusNetworkText!.Text);
    }

    [Fact]
    public void Ready_FadesInOverHalfASecondHoldsAndStartsAgain()
    {
        var match = MatchScene.Open(client: new FakeRoomClient { PlayerCount = 2 });
        // A sixteenth of a second is exact in binary floating point, so the alphas below can be
        // compared without a tolerance.
        match.Host.FrameTime = 1.0 / 16;
        // Two players are there from the start, yet the match still passes through
        // SearchingForPlayer, one state per frame.
        match.Host.Step();
        Assert.Equal(StatusGame.SearchingForPlayer, match.Gm.statusGame);
        match.Host.Step();
        Assert.Equal(StatusGame.Ready, match.Gm.statusGame);
        var text = match.Gm.statusNetworkText!;
        var alphas = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            match.Host.Step();
            alphas.Add(text.Color.A);
        }

        // Frame k is (k + 1) / 16 s into the blink.
        Assert.Equal(0.125f, alphas[0]);
        // Alpha is twice the time into the blink until it reaches 1: 4/16 s gives 0.5.
        Assert.Equal(0.5f, alphas[3]);
        Assert.Equal(1f, alphas[7]);     // 0.5 s: fully in
        Assert.Equal(1f, alphas[15]);    // 1.0 s: still holding
        Assert.Equal(1f, alphas[16]);    // past 1.0 s: the phase starts again, the colour waits a frame
        Assert.Equal(0.125f, alphas[17]);
        Assert.Equal((1f, 1f, 1f), (text.Color.R, text.Color.G, text.Color.B));
    }

    [Theory]
    [InlineData(TurnGame.YourTurn, StatusTurnGame.Start)]
    [InlineData(TurnGame.OpponentTurn, StatusTurnGame.Nothing)]
    public void BeforeStarting_LastsJustOverTwoSecondsAndOnlyTheFirstMoverStarts(TurnGame turn, StatusTurnGame expectedPhase)
    {
        var match = MatchScene.Open(client: new FakeRoomClient { PlayerCount = 2 });
        match.Host.FrameTime = 0.25;
        match.Host.Step(2);
        var gm = match.Gm;
        // Held in a local because the match destroys this panel on entering Playing, and the last
        // checks come after that.
        var statusPanel = gm.statusNetworkText!.GameObject.Parent!;
        gm.Arrange(turn: turn);
        Assert.Equal(StatusGame.Ready, gm.statusGame);

        // The match waits in Ready until the board is marked as started; the next step then moves
        // it on.
        gm.MarkBoardStarted();
        match.Host.Step();
        Assert.Equal(StatusGame.BeforeStarting, gm.statusGame);
        Assert.True(gm.timeSearchingForPlayer!.IsDestroyed);

        match.Host.Step(8); // exactly 2.0 s in BeforeStarting is not enough
        Assert.Equal(StatusGame.BeforeStarting, gm.statusGame);
        Assert.Equal("START", gm.statusNetworkText.Text);
        Assert.Equal(Color4.White, gm.statusNetworkText.Color);
        Assert.False(statusPanel.IsDestroyed);

        // The ninth frame makes 2.25 s. The two seconds must be exceeded, not just reached.
        match.Host.Step();
        Assert.Equal(StatusGame.Playing, gm.statusGame);
        Assert.Equal(expectedPhase, gm.statusTurnGame);
        Assert.True(statusPanel.IsDestroyed);
        Assert.Equal("15", gm.timePerTurnText!.Text);
    }

    [Fact]
    public void Escape_OpensTheReturnHomeDialogUntilTheMatchEnds_AndTheEndClosesIt()
    {
        var match = MatchScene.Open();
        match.Host.Step();
        var dialog = match.Gm.End.returnHomeCanvas!;

        match.Host.PressEscape();
        match.Host.Step();
        Assert.True(dialog.ActiveSelf);

        match.Host.Press("NoButton");
        match.Host.Step();
        Assert.False(dialog.ActiveSelf);

        match.Gm.Arrange(status: StatusGame.SearchingForPlayer);
        match.Host.PressEscape();
        match.Host.Step();
        Assert.True(dialog.ActiveSelf);

        // Closing the dialog before each new state makes sure that the next check sees it opened
        // by Escape and not left open.
        match.Host.Press("NoButton");
        match.Gm.Arrange(status: StatusGame.Ready);
        match.Host.PressEscape();
        match.Host.Step();
        Assert.True(dialog.ActiveSelf);

        match.Host.Press("NoButton");
        match.Gm.Arrange(status: StatusGame.Playing);
        // This step handles the NoButton press and also shows that entering Playing does not open
        // the dialog by itself.
        match.Host.Step();
        Assert.False(dialog.ActiveSelf);
        match.Host.PressEscape();
        match.Host.Step();
        Assert.True(dialog.ActiveSelf);

        match.Gm.Arrange(status: StatusGame.EndGame);
        // The dialog is still open here, so it is the change to EndGame that has to close it. The
        // Escape after that must have no effect.
        match.Host.Step();
        Assert.False(dialog.ActiveSelf);
        match.Host.PressEscape();
        match.Host.Step();
        Assert.False(dialog.ActiveSelf);
    }

    /// <summary>
    /// The first row meets all the conditions: Playing, one player left, a started board and no
    /// bot. Each other row changes just one of them, so a condition that is dropped makes its own
    /// row fail.
    /// </summary>
    [Theory]
    [InlineData(StatusGame.Playing, 1, true, false, true)]
    [InlineData(StatusGame.Ready, 1, true, false, false)]
    [InlineData(StatusGame.BeforeStarting, 1, true, false, false)]
    [InlineData(StatusGame.Playing, 2, true, false, false)]
    [InlineData(StatusGame.SearchingForPlayer, 1, true, false, false)]
    [InlineData(StatusGame.Playing, 1, false, false, false)]
    [InlineData(StatusGame.Playing, 1, true, true, false)]
    public void OpponentGone_EndsAStartedHumanMatchOnce(StatusGame status, int players, bool started, bool bot, bool ends)
    {
        var client = new FakeRoomClient { PlayerCount = 2 };
        var match = MatchScene.Open(client: client);
        match.Host.Step();
        var gm = match.Gm;
        gm.Arrange(status: status, started: started, bot: bot);
        client.PlayerCount = players;
        // Messages sent while the scene was opening must not be counted below.
        client.Sent.Clear();

        // Three steps rather than one, because the opponent is still missing in the later frames
        // and SetEndGame must not be sent again.
        match.Host.Step(3);

        Assert.Equal(ends, gm.statusGame == StatusGame.EndGame);
        Assert.Equal(ends ? 1 : 0, client.Sent.Count(s => s.Name == "SetEndGame"));
    }
}
