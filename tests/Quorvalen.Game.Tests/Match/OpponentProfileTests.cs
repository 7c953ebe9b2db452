/*
 * Checks what a match takes in about its opponent and what it sends about itself, with a fake room
 * client in place of a real room. Receive plays the part of a remote call, addressed by view id
 * and method name, and Sent records the calls that go out. The tests then compare the controller's
 * fields with the texts on screen.
 */
using Quorvalen.Game.Match;
using Quorvalen.Game.Net;

namespace Quorvalen.Game.Tests.Match;

public class OpponentProfileTests
{
    /// <summary>
    /// Control and direction characters are dropped, a long name is cut to 12 letters, and a name
    /// with nothing left becomes eight question marks; each of these is logged. Trimming outer
    /// spaces is not, as "  ZOE  " shows.
    /// </summary>
    [Theory]
    [InlineData("BOB", "BOB", false)]
    [InlineData("PLAYER#99999", "PLAYER#99999", false)]
    [InlineData("B\u0000O\nB\u202E", "BOB", true)]
    [InlineData("  ZOE  ", "ZOE", false)]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ", "ABCDEFGHIJKL", true)]
    [InlineData("\u0001\u0002\t", "????????", true)]
    [InlineData("", "????????", true)]
    public void ReceivedName_IsShownOnlyInASafeForm(string received, string shown, bool logged)
    {
        var client = new FakeRoomClient();
        var match = MatchScene.Open(client: client);
        match.Host.Step();

        client.Receive(ViewIds.MatchController, "HandleInformationForOpponent", received, 1234, 5, 6);

        var gm = match.Gm;
        Assert.Equal(shown, gm.nameOpponent);
        Assert.Equal(shown, gm.nameOpponentText!.Text);
        Assert.Equal("ELO: 1234", gm.eloOpponentText!.Text);
        Assert.Equal("W:5 - L:6", gm.winLoseOpponentText!.Text);
        Assert.Equal((1234, 5, 6), (gm.eloOpponent, gm.winOpponent, gm.loseOpponent));
        Assert.Equal(logged, match.Runtime.Log.Contains("Opponent name made safe"));
    }

    [Fact]
    public void JoiningARoom_SetsTheFirstMoverAndSendsTheStoredProfileBuffered()
    {
        foreach (var master in new[] { true, false })
        {
            var client = new FakeRoomClient { IsMasterClient = master };
            var match = MatchScene.Open(p => { p.NamePlayer = "ALICE"; p.Elo = 1017; p.Win = 3; p.Lose = 2; }, client);
            match.Host.Step();

            client.RaiseJoinedRoom();

            Assert.Equal(master ? TurnGame.YourTurn : TurnGame.OpponentTurn, match.Gm.turnGame);
            var sent = Assert.Single(client.Sent, s => s.Name == "HandleInformationForOpponent");
            Assert.Equal(Platform.RoomTargets.OthersBuffered, sent.Targets);
            // The arguments are compared as text, which is why the name carries its own quotation
            // marks.
            Assert.Equal(["\"ALICE\"", "1017", "3", "2"], sent.Args.Select(a => a.ToString()));
            // Nothing has been received from the other side yet, so the placeholder still stands.
            Assert.Equal("????????", match.Gm.nameOpponentText!.Text);
        }
    }

    [Fact]
    public void SmallCalls_KeepTheCountersInStep()
    {
        var client = new FakeRoomClient();
        var match = MatchScene.Open(client: client);
        match.Host.Step();
        var gm = match.Gm;

        gm.HandleCountMoves_RPC(-1);
        gm.HandleCountMoves_RPC(-1);
        client.Receive(ViewIds.MatchController, "HandleCountMoves", 5); // not a move step: dropped
        gm.HandleTurnGame_RPC();
        // Sent to the others as well as set here. The 7.25 received next replaces 3.5, so the last
        // value wins whichever side it came from.
        gm.SetTimePerTurn_RPC(3.5f);
        client.Receive(ViewIds.MatchController, "SetTimePerTurn", 7.25f);
        match.Host.Step();

        Assert.Equal(1, gm.countMoves);
        Assert.Equal(1, gm.numberTurnGame);
        Assert.Equal("TURN 1", gm.numberTurnGameText!.Text);
        Assert.Equal(7.25f, gm.Clock.timePerTurn);
        Assert.Contains(client.Sent, s => s.Name == "SetTimePerTurn" && s.Targets == Platform.RoomTargets.Others);

        // Ending the turn works from Choosing; during Start the call must leave the phase alone.
        gm.Arrange(phase: StatusTurnGame.Start);
        gm.SetEndTurnDuringYourTurn();
        Assert.Equal(StatusTurnGame.Start, gm.statusTurnGame);
        gm.Arrange(phase: StatusTurnGame.Choosing);
        gm.SetEndTurnDuringYourTurn();
        Assert.Equal(StatusTurnGame.End, gm.statusTurnGame);
    }
}
