using Quorvalen.Game.Match;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Game.Rooms.InMemory;
using Quorvalen.Game.Rooms.SignalR;
using Quorvalen.Game.Tests.Match;
using Quorvalen.Rooms.SignalR;

namespace Quorvalen.Game.Tests.Integration;

public class WholeMatchTests
{
    private const double MaxSpeedOverTheWire = 300;

    [Fact]
    public void TwoAutoplayGames_ThroughTheInMemoryService_PlayToTheEnd_OneWinsOneLoses_AndBothProfilesAgree()
    {
        using var service = new InMemoryRoomService();
        using var a = service.CreateClient();
        using var b = service.CreateClient();
        var games = new TwoGames(a, b, "ALICE", "BOB", new AutoPlaySettings { LookAtResultSeconds = 5 });
        var turnsSeen = new HashSet<int>();

        Assert.True(games.RunUntil(games.BothEnded, 1200, () =>
        {
            // Outside a resolution the budget never leaves -3 to 3.
            if (games.First.Gm.statusTurnGame != StatusTurnGame.End && games.Second.Gm.statusTurnGame != StatusTurnGame.End)
                Assert.InRange(games.First.Gm.countMoves, -3, 3);
            turnsSeen.Add(games.First.Gm.numberTurnGame);
        }), $"first {games.First.Gm.statusGame}/{games.First.Gm.Result}, second {games.Second.Gm.statusGame}/{games.Second.Gm.Result}");

        AssertOneWinOneLoss(games);
        Assert.True(turnsSeen.Count > 10, "a match takes many turns");

        // Both players go back to the menu and press PLAY: two new matches meet again.
        var ended = (games.First.Gm, games.Second.Gm);
        Assert.True(games.RunUntil(() => NewMatch(games.First, ended.Item1) && NewMatch(games.Second, ended.Item2), 60), "a second match");
    }

    private static bool NewMatch(MatchScene game, GameManager old) =>
        game.Runtime.Instances.Get<GameManager>() is { } gm && gm != old && gm.statusGame == StatusGame.Ready;

    [Fact]
    public async Task TwoAutoplayGames_ThroughARealSignalRServer_PlayToTheEnd()
    {
        // Refereed, as every server of ours runs matches between two players.
        var app = await LoopbackRoomServer.StartAsync(new Quorvalen.Rooms.Referee.MatchRefereeFactory());
        try
        {
            using var a = SignalRRoomClient.Create(RoomServerHost.ListeningUrl(app));
            using var b = SignalRRoomClient.Create(RoomServerHost.ListeningUrl(app));
            var games = new TwoGames(a, b, "ALICE", "BOB", new AutoPlaySettings { MinDelay = 0.05f, MaxDelay = 0.15f, LookAtResultSeconds = 600 });

            // The wire runs on its own threads and takes wall time: the game thread lets them run between frames, and game
            // time runs at most a few hundred times as fast as the wall clock. Unbounded, frames that cost a few
            // microseconds outrun the wire and the two games fall out of step. Game time bounds the run.
            var pace = KeepPaceWithTheWire(games, a, b);
            Assert.True(games.RunUntil(games.BothEnded, 3000, pace), $"first {games.First.Gm.statusGame}, second {games.Second.Gm.statusGame}");
            LetTheLastCallsLand(games, pace);
            AssertOneWinOneLoss(games);
            Assert.True(games.First.Gm.isRefereed && games.Second.Gm.isRefereed);
            Assert.Equal("BOB", games.First.Gm.nameOpponent);
            Assert.Equal("ALICE", games.Second.Gm.nameOpponent);
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }

    [Fact]
    public async Task TwoAutoplayGames_OnTwoServersSharingOneRedis_PlayToTheEnd_OneWinsOneLoses()
    {
        await using var servers = await ServersSharingRedis.StartAsync(2, new Quorvalen.Rooms.Referee.MatchRefereeFactory());
        using var a = SignalRRoomClient.Create(servers.Urls[0]);
        using var b = SignalRRoomClient.Create(servers.Urls[1]);
        var games = new TwoGames(a, b, "ALICE", "BOB", new AutoPlaySettings { MinDelay = 0.05f, MaxDelay = 0.15f, LookAtResultSeconds = 600 });

        // As through one server: the wire (here through Redis too) runs on its own threads.
        var pace = KeepPaceWithTheWire(games, a, b);
        Assert.True(games.RunUntil(games.BothEnded, 3000, pace), $"first {games.First.Gm.statusGame}, second {games.Second.Gm.statusGame}");
        LetTheLastCallsLand(games, pace);
        AssertOneWinOneLoss(games);
        Assert.True(games.First.Gm.isRefereed && games.Second.Gm.isRefereed);
        Assert.Equal("BOB", games.First.Gm.nameOpponent);
        Assert.Equal("ALICE", games.Second.Gm.nameOpponent);
    }

    // Lets the wire's threads run between frames, with game time at most a few hundred times the wall clock's, and
    // holds game time while a client waits on the server to connect or join: a slow handshake of a busy machine would
    // otherwise be 15 s of game time, and each game would take a bot instead of meeting the other.
    private static Action KeepPaceWithTheWire(TwoGames games, params RoomClient[] clients)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        var held = TimeSpan.Zero;
        return () =>
        {
            // The answer is handled by the next frame's dispatch: wait until it has arrived, bounded, so that a server
            // that never answers fails the test instead of hanging it.
            var since = wall.Elapsed;
            foreach (var c in clients)
            {
                if (c.AwaitsServer)
                    c.WaitForInbox(TimeSpan.FromSeconds(5));
            }
            held += wall.Elapsed - since;
            while (games.First.Runtime.Time.Time > MaxSpeedOverTheWire * (wall.Elapsed - held).TotalSeconds)
                Thread.Yield();
        };
    }

    // A game ends on its own call at once and on the other's when that arrives: calls sent just before may still be
    // on the wire. A few seconds of game time let them land; a call lost for good still fails the checks after.
    private static void LetTheLastCallsLand(TwoGames games, Action pace) =>
        games.RunUntil(() => games.First.Gm.numberTurnGame == games.Second.Gm.numberTurnGame, 5, pace);

    private static void AssertOneWinOneLoss(TwoGames games)
    {
        var (winner, loser) = games.First.Gm.Result == "win" ? (games.First, games.Second) : (games.Second, games.First);
        Assert.Equal("win", winner.Gm.Result);
        Assert.Equal("lose", loser.Gm.Result);
        Assert.Equal(26, winner.Gm.FoundByMe());
        Assert.Equal(26, loser.Gm.FoundByOpponent());
        Assert.InRange(loser.Gm.FoundByMe(), 0, 25);
        Assert.True(loser.Gm.isLose);
        Assert.False(winner.Gm.isLose);
        Assert.Equal(winner.Gm.numberTurnGame, loser.Gm.numberTurnGame);

        var start = new Dictionary<MatchScene, (int Elo, int Win, int Lose)>
        {
            [games.First] = (1012, 4, 1),
            [games.Second] = (987, 2, 6),
        };
        foreach (var (game, won) in new[] { (winner, true), (loser, false) })
        {
            var s = start[game];
            Assert.Equal(s.Elo + (won ? 10 : -7), game.Profile.Elo);
            Assert.Equal(won ? 10 : -7, game.Profile.ResultEloLastGame);
            Assert.Equal((s.Win + (won ? 1 : 0), s.Lose + (won ? 0 : 1)), (game.Profile.Win, game.Profile.Lose));
            Assert.Equal(1, game.Profile.CountRateGame);
            var panel = won ? game.Gm.End.winUI! : game.Gm.End.loseUI!;
            Assert.True(panel.ActiveSelf);
            Assert.Equal("ELO: " + game.Profile.Elo, panel.GetChild(2).GetChild(2).GetComponent<Engine.UIText>()!.Text);
            Assert.Equal($"W:{game.Profile.Win} - L:{game.Profile.Lose}", panel.GetChild(3).GetChild(2).GetComponent<Engine.UIText>()!.Text);
        }
    }
}
