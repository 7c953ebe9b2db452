/*
 * Follows the profile through the ways a match can end: played out, killed, quit, shut down by the
 * service, or left before the first turn. Starting a match marks a pending leave in the profile,
 * and the ending either replaces it with a result, turns it into a loss or drops it. The tests
 * therefore check HasPendingLeave together with rating, wins, losses and helps. Some run on a fake
 * client, some against the bot, and some as two games joined through the in-memory service.
 */
using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Scenes;
using Quorvalen.Game.Tests.Integration;
using Quorvalen.Game.Tests.Opponent;
using Quorvalen.Game.Rooms.InMemory;

namespace Quorvalen.Game.Tests.Match;

/// <summary>What a match leaves in the profile however it ends: charged as a leave from its start, then settled once.</summary>
public sealed class PendingLeaveTests
{
    [Fact]
    public void TheLeaveIsChargedWhenTheMatchStarts_AndTheEndReplacesItInOneUpdate()
    {
        var store = new CountingSettingsStore();
        // Wins and losses start at zero so that the final numbers show this match alone. Autoplay
        // makes the player's moves, and its 600 seconds on the result keep the match from moving
        // on while the profile is checked.
        var match = BotMatch.Open(seed: 101, arrange: p => (p.Win, p.Lose) = (0, 0), autoplay: new AutoPlaySettings { LookAtResultSeconds = 600 }, store: store);
        var gm = match.Gm;
        match.RunUntil(() => gm.statusGame == StatusGame.Ready && gm.isBot, 40, "the bot");
        Assert.False(match.Scene.Profile.HasPendingLeave);

        match.RunUntil(() => gm.isStartGame, 20, "the start");
        Assert.True(match.Scene.Profile.HasPendingLeave);
        // The pending leave is only a mark at this stage: rating, losses and the count of rated
        // games are still untouched.
        Assert.Equal((1000, 0, 0), (match.Scene.Profile.Elo, match.Scene.Profile.Lose, match.Scene.Profile.CountRateGame));

        match.RunUntil(() => gm.statusGame == StatusGame.EndGame, 1800, "the end");
        // Read between the end of the game and its panel, because the result is written in that
        // gap. The difference must be exactly one update with no write outside it, so the leave
        // and the result change together.
        var (updates, outside) = (store.Updates, store.WritesOutsideUpdates);
        match.RunUntil(() => gm.Result is not null, 3, "the end panel");

        Assert.Equal(updates + 1, store.Updates);
        Assert.Equal(outside, store.WritesOutsideUpdates);
        var profile = match.Scene.Profile;
        Assert.False(profile.HasPendingLeave);
        // From 1000, a win gives +10 and 1010, a loss gives -7 and 993. Either way one rated game
        // is counted.
        Assert.Equal(gm.Result == "win" ? (1010, 10, 1, 0, 1) : (993, -7, 0, 1, 1),
            (profile.Elo, profile.ResultEloLastGame, profile.Win, profile.Lose, profile.CountRateGame));
    }

    [Fact]
    public void AGameKilledMidMatch_PaysTheLeaveAtItsNextStart_AndItsOpponentWins()
    {
        using var service = new InMemoryRoomService();
        var a = service.CreateClient();
        using var b = service.CreateClient();
        var games = new TwoGames(a, b, "ALICE", "BOB");
        Assert.True(games.RunUntil(() => games.BothPlaying() && games.First.Gm.numberTurnGame >= 2, 60), "two turns");

        // Killed: no quit notice, no settled result; its connection dies with it.
        a.Dispose();
        // Only the second game is stepped from here on. The first never runs another frame, so it
        // has no chance to settle anything itself.
        Assert.True(games.Second.Host.RunUntil(() => games.Second.Gm.Result is not null, 10), "the opponent's end");
        Assert.Equal("win", games.Second.Gm.Result);
        Assert.Equal((997, 3, 6), (games.Second.Profile.Elo, games.Second.Profile.Win, games.Second.Profile.Lose));

        // A new runtime over the same settings store stands for the next launch. AtRunStart finds
        // the leave still pending and charges it: 1012 - 15 = 997, one more loss, and a notice for
        // the player.
        var nextRun = new GameRuntime(games.First.Runtime.Settings, 1);
        ProfileNotices.AtRunStart(nextRun);
        var profile = PlayerProfile.Of(nextRun);
        Assert.Equal((997, -15, 4, 2), (profile.Elo, profile.ResultEloLastGame, profile.Win, profile.Lose));
        Assert.Contains(PlayerProfile.LeftUnfinishedNotice, ProfileNotices.Of(nextRun).Take());
    }

    [Theory]
    [InlineData(false, 1010, 10, 1, 0)]
    [InlineData(true, 993, -7, 0, 1)]
    public void QuittingAfterTheEnd_BeforeThePanel_CountsTheResult_NotALeave(bool lost, int elo, int change, int win, int lose)
    {
        var match = MatchScene.Open(p => (p.Win, p.Lose) = (0, 0), new FakeRoomClient { PlayerCount = 2 });
        match.Host.Step(2);
        var gm = match.Gm;
        gm.MarkBoardStarted();
        match.Host.RunFor(3);
        Assert.Equal(StatusGame.Playing, gm.statusGame);
        gm.Arrange(lose: lost);
        gm.SetEndGame();
        // Half a second is too short for the end panel, so Result is still null and the quit
        // arrives before the result has been settled.
        match.Host.RunFor(0.5);
        Assert.Null(gm.Result);

        match.Runtime.NotifyQuit();

        var profile = match.Profile;
        Assert.Equal((elo, change, win, lose, 1), (profile.Elo, profile.ResultEloLastGame, profile.Win, profile.Lose, profile.CountRateGame));
        // Null means the next launch would find nothing to charge, so the quit settled the match
        // for good.
        Assert.Null(profile.SettlePendingLeaveFromLastRun());
    }

    [Theory]
    [InlineData(true, 30)]
    [InlineData(false, 28)]
    public void HelpsSpentInAMatchThatDoesNotCount_AreGivenBack_AndNotInOneThatDoes(bool serverShutDown, int helpsAfter)
    {
        using var pair = new PlayingPair();
        var mover = pair.Mover;
        pair.RunUntilMoverChooses();
        var help = mover.Gm.helpUI!.GetChild(1);
        // Each press spends one help, which takes the stock from 30 to 28.
        for (var i = 0; i < 2; i++)
        {
            mover.Host.Press(help);
            pair.Step();
        }

        Assert.Equal(28, mover.Profile.CurrentHelp);
        Assert.True(mover.Profile.HasPendingLeave);
        // Remembered before the ending, so the check below holds whatever rating and losses the
        // game started with.
        var (elo, lose) = (mover.Profile.Elo, mover.Profile.Lose);

        if (serverShutDown)
            pair.Service.Service.CloseAll();
        else
            mover.Runtime.NotifyQuit();

        // Both games need frames here: the shutdown has to reach each of them through its client.
        pair.Step(3);
        Assert.Equal(helpsAfter, mover.Profile.CurrentHelp);
        Assert.False(mover.Profile.HasPendingLeave);
        // A shutdown leaves rating and losses as they were and returns the two helps. Quitting
        // costs 15 points and a loss, and the helps stay spent.
        Assert.Equal(serverShutDown ? (elo, lose) : (elo - 15, lose + 1), (mover.Profile.Elo, mover.Profile.Lose));
        if (serverShutDown)
        {
            Assert.Equal(NoticeKind.ServerShutDown, mover.Gm.Notices.Notice);
            Assert.EndsWith("/30", mover.Gm.Helps.numberHelpText!.Text);
            Assert.False(pair.Other.Profile.HasPendingLeave);
        }
    }

    public static TheoryData<string> BeforeTheFirstTurn() => ["connecting", "searching", "ready with a player", "ready with the bot", "count-in", "over a notice"];

    [Theory]
    [MemberData(nameof(BeforeTheFirstTurn))]
    public void EscapeBeforeTheFirstTurn_LeavesForTheMenuAtNoCost(string where)
    {
        // The client's first state decides how far the match gets by itself. The default has a
        // second player in the room; the bot case starts outside any room and joins later, alone.
        var client = where switch
        {
            "connecting" => new FakeRoomClient { InRoom = false, IsConnected = false, State = Platform.RoomConnectionState.ConnectingToServer },
            "searching" => new FakeRoomClient(),
            "ready with the bot" => new FakeRoomClient { InRoom = false },
            _ => new FakeRoomClient { PlayerCount = 2 },
        };
        // Fixed starting values, so that "no cost" can be checked as exact equality at the end.
        var match = MatchScene.Open(p => (p.Elo, p.Lose, p.CurrentHelp) = (1000, 0, 30), client);
        match.Host.Step(2);
        var gm = match.Gm;
        switch (where)
        {
            case "ready with the bot":
                client.Join(asMaster: true);
                // With nobody else in the room the bot takes the seat after a wait, hence the
                // limit of 40 seconds.
                Assert.True(match.Host.RunUntil(() => gm.isBot, 40), "the bot");
                Assert.Equal(StatusGame.Ready, gm.statusGame);
                break;
            case "count-in":
                gm.MarkBoardStarted();
                match.Host.Step();
                Assert.Equal(StatusGame.BeforeStarting, gm.statusGame);
                // The leave is already pending during the count-in, so this case also shows that
                // Escape drops it instead of charging it.
                Assert.True(match.Profile.HasPendingLeave);
                break;
            case "over a notice":
                client.PlayerCount = 1;
                match.Host.Step();
                Assert.NotNull(gm.Notices.Notice);
                break;
        }

        Assert.NotEqual(StatusGame.Playing, gm.statusGame);
        match.Host.PressEscape();
        match.Host.Step();
        // A notice lets Escape go straight to the menu. Everywhere else Escape opens the leave
        // dialog, and YES has to be pressed.
        if (where != "over a notice")
        {
            Assert.True(gm.End.returnHomeCanvas!.ActiveSelf);
            match.Host.Press("YesButton");
        }

        match.Host.Step(2);
        Assert.Equal(GameScenes.MainMenu, match.Runtime.Scenes.Active.Name);
        var profile = match.Profile;
        Assert.Equal((1000, 0, 0, 30), (profile.Elo, profile.Lose, profile.CountRateGame, profile.CurrentHelp));
        Assert.False(profile.HasPendingLeave);
    }

    [Fact]
    public void AnOpponentWhoLeavesDuringTheCountIn_EndsAMatchThatCountsForNeither()
    {
        var client = new FakeRoomClient { PlayerCount = 2 };
        var match = MatchScene.Open(p => (p.Elo, p.Win) = (1000, 0), client);
        match.Host.Step(2);
        var gm = match.Gm;
        gm.MarkBoardStarted();
        match.Host.Step();
        Assert.Equal(StatusGame.BeforeStarting, gm.statusGame);

        client.PlayerCount = 1;
        // Longer than the three seconds that take a started board to Playing in the quitting test
        // above. Still being in BeforeStarting therefore means the count-in stopped when the
        // opponent left.
        match.Host.RunFor(5);

        Assert.Equal(StatusGame.BeforeStarting, gm.statusGame);
        Assert.Equal(NoticeKind.OpponentLeftBeforeStart, gm.Notices.Notice);
        // No end of game is announced and no win is credited, and the pending leave is dropped
        // too, so the player who stayed pays nothing.
        Assert.DoesNotContain(client.Sent, c => c.Name == "SetEndGame");
        Assert.Equal((1000, 0), (match.Profile.Elo, match.Profile.Win));
        Assert.False(match.Profile.HasPendingLeave);
    }
}
