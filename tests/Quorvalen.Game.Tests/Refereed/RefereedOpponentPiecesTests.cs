/*
 * Plays a refereed match between two automatic games to its end and checks the opponent's pieces
 * on both devices. The blocks present once both games are playing are kept per game, and later
 * looks at the enemy cells compare against that set. While the match runs, the look covers only
 * pieces found whole; after the end it covers every cell with a known colour.
 */
using System.Numerics;
using Quorvalen.Game.Board;
using Quorvalen.Game.Match;
using Quorvalen.Game.Tests.Match;

namespace Quorvalen.Game.Tests.Refereed;

public class RefereedOpponentPiecesTests
{
    [Fact]
    public void TheOpponentsPieces_MadeBeforePlayBegins_LieOnTheCellsTheServiceTells_FoundWholeAndAtTheEnd_InTheirColours()
    {
        using var rooms = new RefereedRooms();
        var (games, a, b) = rooms.TwoGames(new AutoPlaySettings { LookAtResultSeconds = 600 });
        using (a)
        using (b)
        {
            // The service's clock moves only through Tick, and ticking for one game is enough:
            // ticking for the second as well would add another frame time on each callback.
            Assert.True(games.RunUntil(() => games.First.Gm.statusGame == StatusGame.Playing && games.Second.Gm.statusGame == StatusGame.Playing, 120,
                () => rooms.Tick(games.First)), "play begun");
            var madeBeforePlay = new[] { games.First, games.Second }.Select(g => g.Runtime.Scenes.Active.FindAll<Block>().ToHashSet()).ToArray();
            var foundMidMatch = new bool[2];
            Assert.True(games.RunUntil(games.BothEnded, 1500, () =>
            {
                rooms.Tick(games.First);
                for (var g = 0; g < 2; g++)
                {
                    var game = g == 0 ? games.First : games.Second;
                    if (game.Gm.statusGame == StatusGame.Playing && game.Gm.EnemyCells.Any(c => c.isChoosedRight && c.block is not null))
                    {
                        AssertSquaresOnTheirCells(game, madeBeforePlay[g], onlyFound: true);
                        foundMidMatch[g] = true;
                    }
                }
            }), "the end");

            Assert.True(foundMidMatch[0] && foundMidMatch[1], "each player found a piece whole before the end");
            AssertSquaresOnTheirCells(games.First, madeBeforePlay[0], onlyFound: false);
            AssertSquaresOnTheirCells(games.Second, madeBeforePlay[1], onlyFound: false);
        }
    }

    // Every opponent cell the device knows has the square of its colour lying on it, one the device made before play.
    private static void AssertSquaresOnTheirCells(MatchScene game, HashSet<Block> madeBeforePlay, bool onlyFound)
    {
        // The && binds tighter than the ||, so without onlyFound a known colour is enough, while
        // with it the cell must also be rightly chosen and hold a block.
        var known = game.Gm.EnemyCells.Where(c => c.idColorBlock != -1 && (!onlyFound || c.isChoosedRight && c.block is not null)).ToList();
        // The full count holds only at the end; mid-match it depends on what has been found so
        // far.
        if (!onlyFound)
            Assert.Equal(26, known.Count);
        foreach (var cell in known)
        {
            var square = Assert.IsType<Block>(cell.block);
            Assert.Contains(square, madeBeforePlay);
            Assert.Equal(cell.idColorBlock, square.idColorBlock);
            Assert.True(Vector3.Distance(cell.GameObject.Position, square.GameObject.Position) < 1e-3f, $"the square of cell {cell.id} lies elsewhere");
        }

        // No square may serve two cells: 26 known cells need 26 different blocks.
        Assert.Equal(known.Count, known.Select(c => c.block).Distinct().Count());
    }
}
