/*
 * Checks that pooled markers on the board cells cannot be told from new copies of their templates.
 * TwoGames plays one match to its end and goes on into a second, calling CheckBoth after every
 * frame; on each seventh frame that compares the markers of both games with their templates and
 * adds up how many it saw. The second match matters because its scene brings a new pool, and the
 * total at the end shows that the comparisons really took place.
 */
using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Rooms.InMemory;
using Quorvalen.Game.Tests.Match;

namespace Quorvalen.Game.Tests.Integration;

public class PooledMarkerMatchTests
{
    [Fact]
    public void OverAWholeMatchAndTheNextOne_EveryMarkerShownIsAFreshLookingCopyOfItsTemplate_OnItsCell()
    {
        using var service = new InMemoryRoomService();
        using var a = service.CreateClient();
        using var b = service.CreateClient();
        var games = new TwoGames(a, b, "ALICE", "BOB", new AutoPlaySettings { LookAtResultSeconds = 5 });
        var frame = 0;
        var checkedMarkers = 0;
        void CheckBoth()
        {
            // Every few frames: often enough to land inside picks, reveals and the found-piece fades.
            if (++frame % 7 != 0)
                return;
            checkedMarkers += CheckMarkers(games.First) + CheckMarkers(games.Second);
        }

        Assert.True(games.RunUntil(games.BothEnded, 1200, CheckBoth), "the first match ends");
        var first = (games.First.Gm, games.Second.Gm);
        // Whoever won has found all 26 covered cells, so the higher of the two counts must be 26;
        // the loser's may be anything below.
        Assert.Equal(26, Math.Max(first.Item1.FoundByMe(), first.Item2.FoundByMe()));

        // Back to the menu and into a new match scene: a new pool, and the markers of its first turns as sound.
        Assert.True(games.RunUntil(() => Later(games.First, first.Item1) && Later(games.Second, first.Item2), 240, CheckBoth), "turns of a second match");
        Assert.NotSame(first.Item1.markers!.markerPool, games.First.Gm.markers!.markerPool);
        // CheckMarkers returns 0 where there is nothing to compare, so without this floor the test
        // could pass having seen no markers.
        Assert.True(checkedMarkers > 1000, $"only {checkedMarkers} markers seen");
    }

    private static bool Later(MatchScene game, GameManager old) =>
        game.Runtime.Instances.Get<GameManager>() is { } gm && gm != old && gm.numberTurnGame >= 4;

    private static int CheckMarkers(MatchScene game)
    {
        // Between two scenes there may be no GameManager, and then there are no cells to look at.
        if (game.Runtime.Instances.Get<GameManager>() is not { } gm)
            return 0;
        var seen = 0;
        foreach (var cell in gm.PlayerCells.Concat(gm.EnemyCells))
        {
            // Pairs each of the cell's four marker slots with the template it must look like; an
            // empty slot is null and is skipped.
            foreach (var (marker, template) in new[] { (cell.chooseGO, gm.markers!.chooseObject), (cell.helpGO, gm.markers!.helpObject), (cell.rightGO, gm.markers!.rightObject), (cell.wrongGo, gm.markers!.wrongObject) })
            {
                if (marker is null)
                    continue;
                seen++;
                var look = marker.GetComponent<SpriteRenderer>()!;
                var original = template!.GetComponent<SpriteRenderer>()!;
                Assert.False(marker.IsDestroyed);
                Assert.Same(cell.GameObject, marker.Parent);
                Assert.Same(gm.GameObject.Scene, marker.Scene);
                Assert.Equal((template.Name, template.Tag, template.LocalScale), (marker.Name, marker.Tag, marker.LocalScale));
                Assert.Equal(cell.GameObject.Position, marker.Position);
                Assert.Equal(cell.GameObject.Rotation, marker.Rotation);
                // A marker that came back from the pool still switched off would differ from its
                // active cell here.
                Assert.Equal(cell.GameObject.ActiveInHierarchy, marker.ActiveInHierarchy);
                Assert.Same(original.Sprite, look.Sprite);
                Assert.Equal(original.SortingOrder, look.SortingOrder);
                // With the SpriteRenderer found above, this leaves room for no other component, so
                // nothing added during an earlier use may remain.
                Assert.Single(marker.Components);
            }

            // No cell holds a marker it no longer points at.
            var held = cell.GameObject.Children.Count(c => c.Name.EndsWith("Marker", StringComparison.Ordinal));
            // A cell with, say, only chooseGO and wrongGo set must have exactly two children whose
            // names end in "Marker"; a third would be one that was dropped from its slot but left
            // on the cell.
            Assert.Equal(new[] { cell.chooseGO, cell.helpGO, cell.rightGO, cell.wrongGo }.Count(m => m is not null), held);
        }

        return seen;
    }
}
