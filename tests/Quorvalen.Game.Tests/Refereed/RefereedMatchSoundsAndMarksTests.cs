using System.Numerics;
using Quorvalen.Game.Match;
using Quorvalen.Game.Sound;

namespace Quorvalen.Game.Tests.Refereed;

public sealed class RefereedMatchSoundsAndMarksTests
{
    // In a refereed match the events come from the service, yet sound, count and mark the boards as in any other: each
    // player's picks, withdrawals, helps, hits, misses and whole pieces sound, the cards keep the score after every
    // reveal, and each board shows every hit and miss on it.
    [Fact]
    public void ARefereedMatch_SoundsCountsAndMarksItsEventsAsAnyMatch()
    {
        using var rooms = new RefereedRooms();
        var (games, a, b) = rooms.TwoGames(new AutoPlaySettings { LookAtResultSeconds = 600, WithdrawChance = 0.3f });
        using (a)
        using (b)
        {
            var scoreRight = true;
            Assert.True(games.RunUntil(games.BothEnded, 1500, () =>
            {
                rooms.Tick(games.First);
                foreach (var g in new[] { games.First, games.Second })
                {
                    var found = g.Gm.Found;
                    scoreRight &= found.foundByMeText!.Text == g.Gm.FoundByMe() + "/26" && found.foundByOpponentText!.Text == g.Gm.FoundByOpponent() + "/26";
                }
            }), "both ended");

            Assert.True(games.First.Gm.isRefereed);
            Assert.True(scoreRight, "a card's count lagged a reveal");
            foreach (var g in new[] { games.First, games.Second })
            {
                var rt = g.Runtime;
                foreach (var sound in new[] { GameSound.Pick, GameSound.PickWithdrawn, GameSound.Help, GameSound.Hit, GameSound.Miss, GameSound.YourTurn })
                    Assert.True(GameAudio.Count(rt, sound) > 0, $"{sound} never sounded");
                Assert.Equal(1, GameAudio.Count(rt, g.Gm.Result == "win" ? GameSound.Victory : GameSound.Defeat));
                var hits = g.Gm.PlayerCells.Count(c => c.rightGO is not null);
                var misses = g.Gm.PlayerCells.Count(c => c.wrongGo is not null);
                Assert.Equal(g.Gm.FoundByOpponent(), hits);
                Assert.True(misses > 0);
                foreach (var cell in g.Gm.PlayerCells.Where(c => c.rightGO is not null || c.wrongGo is not null))
                    Assert.Equal(Vector3.Zero, (cell.rightGO ?? cell.wrongGo)!.Position - cell.Position);
            }

            var winner = games.First.Gm.Result == "win" ? games.First : games.Second;
            Assert.True(GameAudio.Count(winner.Runtime, GameSound.PieceWhole) >= 6);

            // The opponent's board shown after the end: Escape brings the panel back, and the next one goes home.
            var loser = winner == games.First ? games.Second : games.First;
            loser.Gm.End.ToggleShowBoard();
            Assert.True(loser.Gm.End.ShowingBoard);
            loser.Host.PressKey(Engine.InputEventKind.Escape);
            loser.Host.Step();
            Assert.False(loser.Gm.End.ShowingBoard);
            Assert.True(loser.Gm.End.loseUI!.ActiveSelf);
            loser.Host.PressKey(Engine.InputEventKind.Escape);
            loser.Host.Step(2);
            Assert.Equal(Scenes.GameScenes.MainMenu, loser.Runtime.Scenes.Active.Name);
        }
    }
}
