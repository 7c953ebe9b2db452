/*
 * Checks that a marker taken from the pool cannot be told from a fresh copy of its template,
 * however it was changed before it was returned. Stage builds a small scene with two templates, a
 * filled pool and four cells on a turned board, and Open loads it. Look and Drawn record a
 * marker's settings and the world sprites in drawing order, and the tests compare those records.
 * The last test does the same on real bot matches, comparing the markers of two matches played
 * from one seed.
 */
using System.Numerics;
using Quorvalen.Engine;
using Quorvalen.Game.Match;
using Quorvalen.Game.Tests.Opponent;

namespace Quorvalen.Game.Tests.Match;

public class MarkerPoolTests
{
    /// <summary>
    /// The fields are set by Build, so they are null until the scene has been loaded.
    /// </summary>
    private sealed class Stage : ISceneBuilder
    {
        public GameObject Template = null!;
        public GameObject Other = null!;
        public GameObject[] Cells = null!;
        public MarkerPool Pool = null!;

        public string SceneName => "Stage";

        public void Build(GameRuntime runtime, Scene scene)
        {
            var templates = new GameObject(runtime, "Templates") { LocalPosition = new Vector3(-60, -60, 0) };
            Template = new GameObject("RightMarker", templates) { Tag = "Marker", LocalScale = new Vector3(0.9f, 0.8f, 1) };
            // Both templates share sorting order 5, so the order between markers is not settled by
            // that number alone.
            Template.AddComponent(new SpriteRenderer { Sprite = new Sprite { Name = "right" }, SortingOrder = 5, Color = Color4.White });
            Other = new GameObject("WrongMarker", templates);
            Other.AddComponent(new SpriteRenderer { Sprite = new Sprite { Name = "wrong" }, SortingOrder = 5 });
            // Switched off before the pool is filled: the templates stay hidden, yet a marker
            // taken out must be active, which Look records.
            templates.SetActive(false);
            Pool = new MarkerPool(templates);
            Pool.Fill(Template, 2);
            Pool.Fill(Other, 1);

            // A board turned and scaled, as the match shows the opponent's, so placement goes through the parent chain.
            var board = new GameObject(runtime, "Board") { LocalPosition = new Vector3(3, 1, 0), LocalRotation = 30f, LocalScale = new Vector3(0.5f, 0.5f, 1) };
            Cells = [.. Enumerable.Range(0, 4).Select(i => new GameObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture), board) { LocalPosition = new Vector3(i, 0, 0) })];
        }
    }

    private static (HeadlessHost Host, Stage Stage) Open()
    {
        var host = new HeadlessHost();
        var stage = new Stage();
        // The scene has to be registered before it can be loaded by name, and loading it runs
        // Build.
        host.Runtime.Scenes.Register(stage);
        host.Runtime.LoadSceneNow(stage.SceneName);
        host.Step();
        return (host, stage);
    }

    // What a player could tell a marker by: where and how it is drawn, what it hangs on, and its own settings.
    private static object Look(GameObject marker)
    {
        var r = marker.GetComponent<SpriteRenderer>()!;
        // A tuple compares member by member, so one differing setting makes two looks unequal. The
        // sibling index is included because it shows the marker's place among the cell's children.
        return (marker.Name, marker.Tag, marker.Parent, marker.SiblingIndex, marker.ActiveInHierarchy, marker.LocalPosition, marker.LocalRotation,
            marker.LocalScale, marker.ChildCount, marker.Components.Count, r.Sprite, r.Color, r.SortingOrder, r.Enabled, r.IsActiveAndEnabled);
    }

    private static List<(string Sprite, Vector2 Center)> Drawn(GameRuntime runtime)
    {
        runtime.RebuildDrawList();
        return [.. runtime.DrawList.Where(d => d.Kind == DrawKind.WorldSprite).Select(d => (d.Sprite!.Name, d.Center))];
    }

    [Fact]
    public void AMarkerReusedManyTimes_IsWhatAFreshCopyOfItsTemplateWouldBe_AndDrawsInTheSameOrder()
    {
        var (host, stage) = Open();
        var runtime = host.Runtime;
        // The marker goes round cells 0 to 2 while cell 3 keeps the neighbour, so leftovers from
        // an earlier cell would show.
        for (var round = 0; round < 40; round++)
        {
            var cell = stage.Cells[round % 3];
            var neighbour = stage.Cells[3];

            // The pooled marker, dirtied (the match fades its colour; the rest could be touched too), then taken back and out again.
            var pooled = stage.Pool.Take(stage.Template, cell);
            var renderer = pooled.GetComponent<SpriteRenderer>()!;
            renderer.Color = Color4.White.WithAlpha(0.1f);
            renderer.SortingOrder = 99;
            renderer.Sprite = null;
            // Enabled alternates by twos and the active state below by threes, so six rounds cover
            // the four combinations of the two.
            renderer.Enabled = round % 2 == 0;
            pooled.LocalPosition += new Vector3(0.3f, 0, 0);
            pooled.LocalRotation = 12f;
            pooled.LocalScale = Vector3.One * 2;
            (pooled.Name, pooled.Tag) = ("moved", "");
            pooled.SetActive(round % 3 != 0);
            stage.Pool.Return(stage.Template, pooled);
            var before = stage.Pool.FreeCount(stage.Template);
            // Created between the return and the next take, so another marker of the same sorting
            // order is on the board and the drawing order has something to be compared with.
            var neighbourMarker = runtime.Instantiate(stage.Template, neighbour.Position, neighbour.Rotation, neighbour);
            pooled = stage.Pool.Take(stage.Template, cell);
            Assert.Equal(before - 1, stage.Pool.FreeCount(stage.Template));
            // Recorded while the marker is still out, since returning it changes what is seen.
            var pooledLook = Look(pooled);
            var pooledDrawn = Drawn(runtime);

            // The pooled marker must leave the cell before the fresh copy arrives, or the copy
            // would get another sibling index and both would be drawn.
            stage.Pool.Return(stage.Template, pooled);
            var fresh = runtime.Instantiate(stage.Template, cell.Position, cell.Rotation, cell);
            host.Step(); // the fresh copy wakes as built objects do
            Assert.Equal(Look(fresh), pooledLook);
            Assert.Equal(Drawn(runtime), pooledDrawn);

            // Cell and neighbour are emptied again, so the next round starts with the same
            // children and the same drawing.
            fresh.Destroy();
            neighbourMarker.Destroy();
            host.Step();
        }
    }

    [Fact]
    public void Markers_ComeBackForTheirOwnTemplateOnly_AndAnEmptyPoolStillGivesOne()
    {
        var (host, stage) = Open();
        // The pool holds one marker of this kind, so this take empties it and the next has to make
        // one.
        var first = stage.Pool.Take(stage.Other, stage.Cells[0]);
        Assert.Equal("WrongMarker", first.Name);
        Assert.Equal(0, stage.Pool.FreeCount(stage.Other));
        var extra = stage.Pool.Take(stage.Other, stage.Cells[1]); // made on the spot
        Assert.Equal(("WrongMarker", stage.Cells[1]), (extra.Name, extra.Parent));
        stage.Pool.Return(stage.Other, first);
        stage.Pool.Return(stage.Other, extra);
        // One from the first filling and one made on the spot: the extra is kept, so the pool
        // grows to the largest number in use. The other template's count stays at its own 2.
        Assert.Equal(2, stage.Pool.FreeCount(stage.Other));
        Assert.Equal(2, stage.Pool.FreeCount(stage.Template));
        Assert.Equal("RightMarker", stage.Pool.Take(stage.Template, stage.Cells[2]).Name);
        host.Step();
        // Returned markers must be out of the drawing, not merely free for use.
        Assert.DoesNotContain(Drawn(host.Runtime), d => d.Sprite == "wrong");
    }

    [Fact]
    public void ASecondMatchAfterTheSceneReloads_PlacesMarkersAsTheFirstDid()
    {
        var looks = new List<List<object>>();
        var match = BotMatch.Open(seed: 5);
        for (var game = 0; game < 2; game++)
        {
            // Stopping at a turn number, not after a time, brings both matches to the same point
            // of play.
            match.RunUntil(() => match.Gm.statusGame == StatusGame.Playing && match.Gm.numberTurnGame >= 4, 240, "a few turns of the bot match");
            looks.Add(MarkerLooks(match));
            if (game == 0)
            {
                match = BotMatch.Open(seed: 5); // a new scene, a new pool
            }
        }

        // The same seed plays the same first turns: the same markers on the same cells, placed the same way.
        Assert.NotEmpty(looks[0]);
        Assert.Equal(looks[0], looks[1]);
    }

    private static List<object> MarkerLooks(BotMatch match)
    {
        var looks = new List<object>();
        foreach (var cell in match.PlayerCells.Concat(match.EnemyCells))
        {
            // The fixed order of cells and marker kinds makes the two lists comparable entry by
            // entry.
            foreach (var marker in new[] { cell.chooseGO, cell.helpGO, cell.rightGO, cell.wrongGo })
            {
                if (marker is null)
                    continue;
                // A marker must hang on its own cell, be visible and sit exactly on it; these hold
                // within one match, before the two are compared.
                Assert.Same(cell.GameObject, marker.Parent);
                Assert.True(marker.ActiveInHierarchy);
                Assert.Equal(cell.GameObject.Position, marker.Position);
                var r = marker.GetComponent<SpriteRenderer>()!;
                // The cell's id and side go into the record, so the same marker on another cell
                // counts as a difference.
                looks.Add((cell.id, cell.isEnemy, marker.Name, r.Sprite?.Name, r.Color, r.SortingOrder, marker.LocalScale));
            }
        }

        return looks;
    }
}
