/*
 * Brings two games together over three kinds of room service, in memory, one SignalR server, and
 * two servers sharing a Redis, and checks that both reach Playing with full boards and each
 * other's details. Two more tests shut the service down in the middle of a match and check that
 * neither profile changes. TwoGames does the stepping and sets up the two profiles, whose ratings
 * and records are the numbers expected here. Over a real server, the waits are bounded by wall
 * time as well as game time, since the network does not keep pace with simulated frames.
 */
using Quorvalen.Game.Match;
using Quorvalen.Game.Rooms.InMemory;
using Quorvalen.Game.Rooms.SignalR;
using Quorvalen.Rooms.SignalR;

namespace Quorvalen.Game.Tests.Integration;

public class TwoPlayerMatchTests
{
    /// <summary>
    /// The service lives in the same process, so game time alone bounds the wait and no pause
    /// between frames is needed.
    /// </summary>
    [Fact]
    public void TwoGames_ThroughTheInMemoryService_ReachPlayingWithBothLayouts()
    {
        using var service = new InMemoryRoomService();
        using var a = service.CreateClient();
        using var b = service.CreateClient();
        var games = new TwoGames(a, b, "ALICE", "BOB");

        Assert.True(games.RunUntil(games.BothPlaying, 30), Describe(games));

        AssertMatchStarted(games);
    }

    [Fact]
    public async Task TwoGames_ThroughARealSignalRServer_ReachPlayingWithBothLayouts()
    {
        var app = await LoopbackRoomServer.StartAsync();
        try
        {
            var url = RoomServerHost.ListeningUrl(app);
            Assert.StartsWith("http://127.0.0.1:", url);
            using var a = SignalRRoomClient.Create(url);
            using var b = SignalRRoomClient.Create(url);
            var games = new TwoGames(a, b, "ALICE", "BOB");

            // The wire runs on its own threads: let it breathe between frames, bounded by wall time.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            // The run also stops, returning true, when the deadline passes, so BothPlaying is
            // asked once more to tell success from a timeout.
            Assert.True(games.RunUntil(() => games.BothPlaying() || DateTime.UtcNow > deadline, 120, () => Thread.Sleep(1)) && games.BothPlaying(), Describe(games));

            AssertMatchStarted(games);
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }

    /// <summary>
    /// Each client knows only its own server, so the two can meet only through the store that the
    /// servers share.
    /// </summary>
    [Fact]
    public async Task TwoGames_OnTwoServersSharingOneRedis_MeetAndReachPlayingWithBothLayouts()
    {
        await using var servers = await ServersSharingRedis.StartAsync(2);
        using var a = SignalRRoomClient.Create(servers.Urls[0]);
        using var b = SignalRRoomClient.Create(servers.Urls[1]);
        var games = new TwoGames(a, b, "ALICE", "BOB");

        var deadline = DateTime.UtcNow.AddSeconds(60);
        Assert.True(games.RunUntil(() => games.BothPlaying() || DateTime.UtcNow > deadline, 120, () => Thread.Sleep(1)) && games.BothPlaying(), Describe(games));

        AssertMatchStarted(games);
    }

    [Fact]
    public void AServerThatShutsDownMidMatch_NeitherCreditsNorChargesEitherPlayer()
    {
        using var service = new InMemoryRoomService();
        using var a = service.CreateClient();
        using var b = service.CreateClient();
        var games = new TwoGames(a, b, "ALICE", "BOB");
        Assert.True(games.RunUntil(games.BothPlaying, 30), Describe(games));

        service.Service.CloseAll();
        // Gives both games 4 s to react to the closing, so that a rating change or result panel
        // that came late would still be caught.
        games.RunUntil(() => false, 4);

        // The values TwoGames gave the profiles at the start: rating, wins and losses of the first
        // and then the second player.
        AssertShutDownUncounted(games, (1012, 4, 1), (987, 2, 6));
    }

    [Fact]
    public async Task ARealServerStoppedGracefullyMidMatch_NeitherCreditsNorChargesEitherPlayer()
    {
        var app = await LoopbackRoomServer.StartAsync();
        var url = RoomServerHost.ListeningUrl(app);
        using var a = SignalRRoomClient.Create(url);
        using var b = SignalRRoomClient.Create(url);
        var games = new TwoGames(a, b, "ALICE", "BOB");
        var deadline = DateTime.UtcNow.AddSeconds(60);
        try
        {
            Assert.True(games.RunUntil(() => games.BothPlaying() || DateTime.UtcNow > deadline, 120, () => Thread.Sleep(1)) && games.BothPlaying(), Describe(games));
        }
        finally
        {
            // Stopping runs as a task of its own because the games must go on stepping meanwhile,
            // or they would not get to handle the server's closing. It sits in the finally block
            // so that the server also goes down when the match never started.
            var stopping = Task.Run(() => app.StopAsync());
            deadline = DateTime.UtcNow.AddSeconds(30);
            // Waits for the server to have stopped and for both clients to have noticed, with a
            // fresh limit of 30 s.
            games.RunUntil(() => (stopping.IsCompleted && !a.IsConnected && !b.IsConnected) || DateTime.UtcNow > deadline, 120, () => Thread.Sleep(1));
            // Brings any failure of the shutdown into the test, and makes sure it has finished
            // before the app is disposed.
            await stopping;
            await app.DisposeAsync();
        }

        games.RunUntil(() => false, 4);
        AssertShutDownUncounted(games, (1012, 4, 1), (987, 2, 6));
    }

    // Ratings and records as they were, no result panel, and the notice that says the server went.
    private static void AssertShutDownUncounted(TwoGames games, (int Elo, int Win, int Lose) first, (int Elo, int Win, int Lose) second)
    {
        foreach (var (game, before) in new[] { (games.First, first), (games.Second, second) })
        {
            Assert.Equal(before, (game.Profile.Elo, game.Profile.Win, game.Profile.Lose));
            Assert.Null(game.Gm.Result);
            Assert.Equal(NoticeKind.ServerShutDown, game.Gm.Notices.Notice);
        }
    }

    /// <summary>
    /// Looks at each game from its own side: both boards have their 26 covered cells, and the
    /// opponent's name has arrived both in the report and on the screen.
    /// </summary>
    private static void AssertMatchStarted(TwoGames games)
    {
        foreach (var (game, otherName) in new[] { (games.First, "BOB"), (games.Second, "ALICE") })
        {
            var report = TwoGames.Report(game);
            Assert.Equal("Playing", report["statusGame"]);
            Assert.Equal(true, report["isStartGame"]);
            Assert.Equal(26, report["coveredCells"]);
            Assert.Equal(26, report["enemyCoveredCells"]);
            Assert.Equal(otherName, report["nameOpponent"]);
            var profile = Assert.IsType<Dictionary<string, object>>(report["profile"]);
            Assert.Equal("Quorvalen", profile["ModeGame"]);
            Assert.Equal(otherName, game.Gm.nameOpponentText!.Text);
        }

        // The first in the room moves first; the other waits.
        Assert.NotEqual(games.First.Gm.turnGame, games.Second.Gm.turnGame);
        // Just one of the two has the turn, as the check above makes sure, so if it is not the
        // first game it is the second.
        var mover = games.First.Gm.turnGame == TurnGame.YourTurn ? games.First : games.Second;
        Assert.Equal(StatusTurnGame.Start, mover.Gm.statusTurnGame);
        // Each screen shows the other player's numbers: 987 is the second player's rating on the
        // first screen, and 4-1 the first player's record on the second.
        Assert.Equal("ELO: 987", games.First.Gm.eloOpponentText!.Text);
        Assert.Equal("W:4 - L:1", games.Second.Gm.winLoseOpponentText!.Text);
    }

    /// <summary>
    /// The state of both games with the last five log lines of each, for a failed wait. As an
    /// argument after the run it is built even when the wait succeeds, so it must work in both
    /// cases.
    /// </summary>
    private static string Describe(TwoGames games) =>
        $"first {games.First.Gm.statusGame} (start {games.First.Gm.isStartGame}), second {games.Second.Gm.statusGame} (start {games.Second.Gm.isStartGame}); "
        + string.Join(" | ", games.First.Runtime.Log.Lines.TakeLast(5).Select(l => l.Message))
        + " || " + string.Join(" | ", games.Second.Runtime.Log.Lines.TakeLast(5).Select(l => l.Message));
}
