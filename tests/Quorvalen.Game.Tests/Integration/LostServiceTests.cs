/*
 * Checks that a player who loses the room service, or never reaches it, still gets a match against
 * the bot that runs to its end and counts. Each test opens one scene on an in-memory client, cuts
 * the connections at a chosen point or makes the service unreachable from the start, and steps on
 * until the match is playing or has a result. The conditions given to RunUntil also carry
 * assertions, so a notice that shows up for a single frame fails the test at that frame. The
 * profile is read last, to see that the match was counted once.
 */
using Quorvalen.Game.Match;
using Quorvalen.Game.Platform;
using Quorvalen.Game.Tests.Match;
using Quorvalen.Game.Rooms.InMemory;

namespace Quorvalen.Game.Tests.Integration;

/// <summary>A match against the bot through the in-memory service, with the service going away at each moment.</summary>
public sealed class LostServiceTests
{
    public enum Moment
    {
        /// <summary>Connected, the join asked for and not answered.</summary>
        BeforeTheJoin,

        /// <summary>In a room of its own, searching.</summary>
        AloneInTheRoom,

        /// <summary>The bot has the seat and its board is placing its pieces.</summary>
        WhileTheBotComesIn,
    }

    /// <summary>
    /// Three moments with three seeds each give nine cases, so each moment is tried with several
    /// different games.
    /// </summary>
    public static TheoryData<Moment, int> Moments()
    {
        var data = new TheoryData<Moment, int>();
        foreach (var moment in Enum.GetValues<Moment>())
        {
            foreach (var seed in new[] { 5, 9, 21 })
                data.Add(moment, seed);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Moments))]
    public void AConnectionLostWhileSearching_GoesOnToTheBot_WhoseBoardPlacesAndStarts_WithNothingOverIt(Moment moment, int seed)
    {
        using var service = new InMemoryRoomService();
        using var client = service.CreateClient();
        var match = MatchScene.Open(client: client, seed: seed);
        var gm = match.Gm;
        // Each condition holds only during its moment: the join is still under way, or the search
        // has run for more than 3 s in a joined room, or the bot is in but the match has not
        // started. Dropping the connection any later would test a different moment.
        Func<bool> reached = moment switch
        {
            Moment.BeforeTheJoin => () => client.State == RoomConnectionState.JoiningRoom,
            Moment.AloneInTheRoom => () => gm.statusGame == StatusGame.SearchingForPlayer && client.InRoom && gm.time > 3,
            _ => () => gm.isBot && !gm.isStartGame,
        };
        Assert.True(match.Host.RunUntil(reached, 40), "not reached: " + moment);

        service.DropConnections();
        var offlineShown = false;
        // This condition runs on every frame, so it also serves as a watch: no notice may appear
        // on the way to Playing. The |= keeps offlineShown true once the text has been seen, even
        // if the label changes afterwards.
        Assert.True(match.Host.RunUntil(() =>
        {
            Assert.Null(gm.Notices.Notice);
            offlineShown |= gm.statusNetworkText is { Text: GameManager.OfflineText };
            return gm.statusGame == StatusGame.Playing;
        }, 40), $"stuck in {gm.statusGame} (bot {gm.isBot}, started {gm.isStartGame})");

        Assert.False(client.IsConnected);
        Assert.True(gm.isBot);
        Assert.Equal(26, MatchReport.CoveredCells(gm.EnemyCells));
        // Only a loss during the search turns the game offline and shows the offline text. Once
        // the bot has come in there is no search left to carry on, so both stay false in that
        // case.
        Assert.Equal(moment != Moment.WhileTheBotComesIn, gm.isOffline);
        Assert.Equal(moment != Moment.WhileTheBotComesIn, offlineShown);
        // The pending leave is set while a match is being played; the tests that play to the end
        // find it cleared again.
        Assert.True(match.Profile.HasPendingLeave, "the match counts from its start");
    }

    [Fact]
    public void ABotMatchWhoseServerGoesAway_EndsNormally_AndCounts()
    {
        using var service = new InMemoryRoomService();
        using var client = service.CreateClient();
        var match = MatchScene.Open(p => (p.Win, p.Lose) = (0, 0), client, seed: 103, autoplay: new AutoPlaySettings { LookAtResultSeconds = 600 });
        var gm = match.Gm;
        Assert.True(match.Host.RunUntil(() => gm.statusGame == StatusGame.Playing && gm.numberTurnGame >= 3, 90), "a few turns against the bot");
        Assert.True(gm.isBot);

        service.DropConnections();
        Assert.True(match.Host.RunUntil(() =>
        {
            Assert.Null(gm.Notices.Notice);
            return gm.Result is not null;
        }, 1800), "the end of the match");

        Assert.False(client.IsConnected);
        var won = gm.Result == "win";
        // Either outcome is accepted, but the numbers must fit it. Both start from a rating of
        // 1000: a win gives 1000 + 10 = 1010 and a record of 1-0, a loss 1000 - 7 = 993 and 0-1.
        Assert.Equal(won ? (1010, 10, 1, 0) : (993, -7, 0, 1), (match.Profile.Elo, match.Profile.ResultEloLastGame, match.Profile.Win, match.Profile.Lose));
        Assert.Equal(1, match.Profile.CountRateGame);
        Assert.False(match.Profile.HasPendingLeave);
        Assert.True((won ? gm.End.winUI : gm.End.loseUI)!.ActiveSelf);
    }

    [Fact]
    public void WithNoServerToReach_TheSearchRunsHere_AndTheBotComesAfterTheUsualWait_ForAMatchThatCounts()
    {
        using var service = new InMemoryRoomService { Unreachable = true };
        using var client = service.CreateClient();
        var match = MatchScene.Open(p => (p.Win, p.Lose) = (0, 0), client, seed: 104, autoplay: new AutoPlaySettings { LookAtResultSeconds = 600 });
        match.Host.Step();
        var gm = match.Gm;
        // Fixes the extra wait, so that the bot has one expected arrival time, checked as 19 s
        // below.
        gm.Arrange(extraWaitingBot: 4);
        Assert.True(match.Host.RunUntil(() => gm.isOffline, 5), "the search on this device");
        Assert.Equal(StatusGame.SearchingForPlayer, gm.statusGame);
        Assert.Equal(TurnGame.YourTurn, gm.turnGame);
        Assert.True(gm.timeSearchingForPlayer!.ActiveSelf);
        // The wait above stops on the very frame that isOffline is set; the label is read one
        // frame later.
        match.Host.Step();
        Assert.Equal(GameManager.OfflineText, gm.statusNetworkText!.Text);

        var searchedFor = 0f;
        Assert.True(match.Host.RunUntil(() =>
        {
            Assert.Null(gm.Notices.Notice);
            // Stops recording once the bot is in, so searchedFor keeps the search time of the last
            // frame before it. That can fall short of 19 s by about a frame, hence the 0.02 s
            // allowed below and nothing above.
            if (!gm.isBot)
                searchedFor = gm.time;
            return gm.isBot;
        }, 30), "the bot");
        Assert.InRange(searchedFor, 19f - 0.02f, 19f);
        Assert.True(gm.playerParentTable!.isFinishHoldAllBlock);

        Assert.True(match.Host.RunUntil(() => gm.Result is not null, 1800), "the end of the match");
        Assert.False(client.IsConnected);
        // The record was set to 0-0 on opening, so a sum of 1 means exactly one counted match,
        // whoever won.
        Assert.Equal(1, match.Profile.Win + match.Profile.Lose);
        Assert.Equal(1, match.Profile.CountRateGame);
        Assert.False(match.Profile.HasPendingLeave);
    }
}
