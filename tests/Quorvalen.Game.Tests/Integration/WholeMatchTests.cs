using Quorvalen.Game.Match;
using Quorvalen.Game.Tests.MatchController;
using Quorvalen.Rooms.InMemory;

namespace Quorvalen.Game.Tests.Integration;

public class WholeMatchTests
{
    [Fact]
    public void TwoAutoplayGames_ThroughTheInMemoryService_PlayToTheEnd_OneWinsOneLoses_AndBothProfilesAgree()
    {
        using var service = new InMemoryRoomService();
        using var a = service.CreateClient();
        using var b = service.CreateClient();
        var games = new TwoGames(a, b, "ALICE", "BOB", new AutoPlaySettings { LookAtResultSeconds = 60 });
        var turnsSeen = new HashSet<int>();

        Assert.True(games.RunUntil(games.BothEnded, 1200, () =>
        {
            // The budget is the same on both devices whenever neither is inside a resolution.
            if (games.First.Gm.statusTurnGame != StatusTurnGame.End && games.Second.Gm.statusTurnGame != StatusTurnGame.End)
                Assert.InRange(games.First.Gm.countMoves, -3, 3);
            turnsSeen.Add(games.First.Gm.numberTurnGame);
        }), $"first {games.First.Gm.statusGame}/{games.First.Gm.Result}, second {games.Second.Gm.statusGame}/{games.Second.Gm.Result}");

        var (winner, loser) = games.First.Gm.Result == "win" ? (games.First, games.Second) : (games.Second, games.First);
        Assert.Equal("win", winner.Gm.Result);
        Assert.Equal("lose", loser.Gm.Result);
        Assert.Equal(26, winner.Gm.FoundByMe());
        Assert.Equal(26, loser.Gm.FoundByOpponent());
        Assert.InRange(loser.Gm.FoundByMe(), 0, 25);
        Assert.True(loser.Gm.isLose);
        Assert.False(winner.Gm.isLose);
        Assert.Equal(winner.Gm.numberTurnGame, loser.Gm.numberTurnGame);
        Assert.True(turnsSeen.Count > 10, "a match takes many turns");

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
            var panel = won ? game.Gm.winUI! : game.Gm.loseUI!;
            Assert.True(panel.ActiveSelf);
            Assert.Equal("ELO: " + game.Profile.Elo, panel.GetChild(2).GetChild(2).GetComponent<Engine.UIText>()!.Text);
            Assert.Equal($"W:{game.Profile.Win} - L:{game.Profile.Lose}", panel.GetChild(3).GetChild(2).GetComponent<Engine.UIText>()!.Text);
        }
    }
}
