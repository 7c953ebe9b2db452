using Quorvalen.Game.Match;
using Quorvalen.Game.Tests.Match;

namespace Quorvalen.Game.Tests.Refereed;

public class RefereedMatchTests
{
    [Fact]
    public void TwoAutoplayGames_InARefereedRoom_PlayToTheEnd_WinnerTenUp_LoserSevenDown_NeitherSeesTheOthersLayoutBeforeTheEnd()
    {
        using var rooms = new RefereedRooms();
        var (games, a, b) = rooms.TwoGames(new AutoPlaySettings { LookAtResultSeconds = 600 });
        using (a)
        using (b)
        {
            var secrets = true;
            var turns = new HashSet<int>();
            Assert.True(games.RunUntil(games.BothEnded, 1500, () =>
            {
                rooms.Tick(games.First);
                if (games.First.Gm.statusGame != StatusGame.EndGame && games.Second.Gm.statusGame != StatusGame.EndGame)
                    secrets &= RefereedRooms.KnowsOnlyWhatWasRevealed(games.First) && RefereedRooms.KnowsOnlyWhatWasRevealed(games.Second);
                turns.Add(games.First.Gm.numberTurnGame);
            }), $"first {games.First.Gm.statusGame}/{games.First.Gm.Result}, second {games.Second.Gm.statusGame}/{games.Second.Gm.Result}");

            Assert.True(games.First.Gm.isRefereed && games.Second.Gm.isRefereed);
            Assert.True(secrets, "a device knew a colour of the other's board that play had not revealed");
            Assert.True(turns.Count > 10, "a match takes many turns");
            var (winner, loser) = games.First.Gm.Result == "win" ? (games.First, games.Second) : (games.Second, games.First);
            Assert.Equal(("win", "lose"), (winner.Gm.Result, loser.Gm.Result));
            Assert.Equal(26, winner.Gm.FoundByMe());
            Assert.Equal(26, loser.Gm.FoundByOpponent());
            Assert.Equal(winner.Gm.numberTurnGame, loser.Gm.numberTurnGame);
            AssertRating(winner, won: true);
            AssertRating(loser, won: false);
            Assert.Equal("BOB", games.First.Gm.nameOpponent);
            Assert.Equal("ALICE", games.Second.Gm.nameOpponent);
        }
    }

    internal static void AssertRating(MatchScene game, bool won)
    {
        var first = game.Profile.NamePlayer == "ALICE";
        var (elo, win, lose) = first ? (1012, 4, 1) : (987, 2, 6);
        Assert.Equal(elo + (won ? 10 : -7), game.Profile.Elo);
        Assert.Equal(won ? 10 : -7, game.Profile.ResultEloLastGame);
        Assert.Equal((win + (won ? 1 : 0), lose + (won ? 0 : 1)), (game.Profile.Win, game.Profile.Lose));
    }
}
