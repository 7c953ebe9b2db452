/*
 * Checks how game objects are removed, shown, copied and moved between parents, and that each tree
 * stays within one runtime. LifecycleProbe components write entries such as "cell.Start@1" to an
 * EventLog, with the frame number after the @, so the tests can tell when a callback ran as well
 * as whether it did. Tests about lifecycles step the host frame by frame, because starting and
 * removal are tied to frames. Those about parents read placements straight after the scene is
 * opened, as these follow at once from the objects' local values.
 */
using System.Numerics;
using Quorvalen.Engine.Tests.Support;

namespace Quorvalen.Engine.Tests;

public class HierarchyTests
{
    /// <summary>
    /// Quarter turns and scaled parents leave small rounding errors in floats, so positions are
    /// compared by distance and not for equality.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Removal_WaitsForTheEndOfTheFrame_AndTakesTheChildrenAlong()
    {
        var log = new EventLog();
        GameObject doomed = null!, child = null!, parent = null!;
        LifecycleProbe remover = null!, watcher = null!, removedComponent = null!;
        var seenDuringFrame = new List<bool>();
        var host = TestGame.Open((rt, _) =>
        {
            remover = new GameObject(rt, "remover").AddComponent(new LifecycleProbe { Log = log });
            parent = new GameObject(rt, "parent");
            doomed = new GameObject("doomed", parent);
            doomed.AddComponent(new LifecycleProbe { Log = log });
            child = new GameObject("child", doomed);
            child.AddComponent(new LifecycleProbe { Log = log });
            new GameObject("sibling", parent);
            removedComponent = new GameObject(rt, "holder").AddComponent(new LifecycleProbe { Log = log });
            watcher = new GameObject(rt, "watcher").AddComponent<LifecycleProbe>();
        });
        host.Step();
        log.Clear();

        remover.OnUpdate = _ =>
        {
            doomed.Destroy();
            doomed.Destroy(); // asking twice changes nothing
            removedComponent.Remove();
        };
        // True as soon as either removal shows, so a leading false proves that both the object and
        // the component were still in place in the frame that asked for them to go.
        watcher.OnUpdate = _ => seenDuringFrame.Add(doomed.IsDestroyed || removedComponent.GameObject.GetComponent<LifecycleProbe>() is null);
        var updatesBefore = removedComponent.Updates;
        host.Step();
        // Without this the request would be made again in the next two frames.
        remover.OnUpdate = null;
        host.Step(2);

        Assert.Equal([false, true, true], seenDuringFrame); // still there for the rest of the frame it was removed in
        // The child was never removed by name; it goes with its parent. The entries are sorted, so
        // the order of the callbacks is left open here.
        Assert.Equal(["child.OnDestroy@2", "doomed.OnDestroy@2", "holder.OnDestroy@2"], log.Entries.Order());
        Assert.True(doomed.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Equal(["sibling"], parent.Children.Select(c => c.Name));
        Assert.Null(removedComponent.GameObject.GetComponent<LifecycleProbe>());
        Assert.False(removedComponent.GameObject.IsDestroyed);
        // The one extra update belongs to the frame of the removal itself: the component still
        // runs there and never after it.
        Assert.Equal(updatesBefore + 1, removedComponent.Updates);
    }

    [Fact]
    public void ShowingAnObjectAgain_WakesWhatWasAddedUnderItWhileHidden_AndNothingTwice()
    {
        var log = new EventLog();
        GameObject board = null!;
        var host = TestGame.Open((rt, _) =>
        {
            board = new GameObject(rt, "board");
            new GameObject("cell", board).AddComponent(new LifecycleProbe { Log = log });
        });
        host.Step();
        board.SetActive(false);
        // The marker sits two levels below the hidden board, so showing the board has to reach
        // objects added deep in the tree meanwhile.
        var inner = new GameObject("inner", board.GetChild(0));
        new GameObject("marker", inner).AddComponent(new LifecycleProbe { Log = log });
        host.Step();

        board.SetActive(true);
        host.Step();
        board.SetActive(false);
        board.SetActive(true);
        host.Step();

        // Frame 1 starts the cell, frame 2 passes with the board hidden and frame 3 starts the
        // marker. Hiding and showing the board once more before frame 4 adds no second Start for
        // either.
        Assert.Equal(["cell.Start@1", "marker.Start@3"], log.Entries);
    }

    [Fact]
    public void Instantiate_CopiesTheTemplateWithItsChildrenInOrderAtThePlacementAsked()
    {
        var log = new EventLog();
        GameObject template = null!, parent = null!;
        var host = TestGame.Open((rt, _) =>
        {
            parent = new GameObject(rt, "board") { LocalPosition = new Vector3(10, 0, 0) };
            template = new GameObject(rt, "piece") { Tag = "Piece", LocalPosition = new Vector3(100, 100, 0) };
            for (var i = 0; i < 3; i++)
            {
                var square = new GameObject($"sq{i}", template) { LocalPosition = new Vector3(i, 0, 0) };
                // The squares refer to the template itself and the template's own marker to the
                // board outside it, which gives one reference of each kind for the copy to handle.
                square.AddComponent(new Marker { Value = i, Target = template });
            }

            template.GetChild(2).SetActive(false);
            template.AddComponent(new Marker { Value = 7, Target = parent });
            template.AddComponent(new LifecycleProbe { Log = log });
        });
        host.Step();
        log.Clear();

        // The placement is meant in world space: the parent stands at (10, 0, 0), yet the copy
        // must be at (3, 4, 0), which is (-7, 4, 0) seen from the parent.
        var copy = host.Runtime.Instantiate(template, new Vector3(3, 4, 0), 90f, parent);
        host.Step();

        Assert.Same(parent, copy.Parent);
        Assert.Equal("Piece", copy.Tag);
        Near(new Vector3(3, 4, 0), copy.Position);
        Assert.Equal(90f, copy.Rotation, 3);
        Assert.Equal(["sq0", "sq1", "sq2"], copy.Children.Select(c => c.Name));
        // The local (1, 0) turned by 90 degrees is (0, 1), and added to (3, 4) it gives (3, 5).
        Near(new Vector3(3, 5, 0), copy.GetChild(1).Position); // children keep their local placement, turned with the copy
        Assert.False(copy.GetChild(2).ActiveSelf);
        for (var i = 0; i < 3; i++)
        {
            var marker = copy.GetChild(i).GetComponent<Marker>()!;
            Assert.NotSame(template.GetChild(i).GetComponent<Marker>(), marker);
            Assert.Equal(i, marker.Value);
            Assert.Same(copy, marker.Target); // references inside the template point into the copy
        }

        Assert.Same(parent, copy.GetComponent<Marker>()!.Target); // references outside stay
        // The template's own Start came in frame 1 and was cleared from the log, so this entry can
        // only be the copy's, which bears the same name.
        Assert.Equal(["piece.Start@2"], log.Entries); // the copy runs on its own
        Assert.Equal(["sq0", "sq1", "sq2"], template.Children.Select(c => c.Name));
        Near(new Vector3(100, 100, 0), template.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_KeepsEitherTheWorldOrTheLocalPlacement(bool keepWorld)
    {
        GameObject moved = null!, oldParent = null!, newParent = null!;
        TestGame.Open((rt, _) =>
        {
            oldParent = new GameObject(rt, "old") { LocalPosition = new Vector3(1, 1, 0) };
            newParent = new GameObject(rt, "new") { LocalPosition = new Vector3(5, -2, 0), LocalRotation = 90, LocalScale = new Vector3(2, 2, 1) };
            new GameObject("first", newParent);
            moved = new GameObject("moved", oldParent) { LocalPosition = new Vector3(2, 0, 0), LocalRotation = 10 };
        });
        var world = moved.Position;
        var local = moved.LocalPosition;

        moved.SetParent(newParent, keepWorld);

        Assert.Empty(oldParent.Children);
        // The newcomer goes behind the children already there.
        Assert.Equal(["first", "moved"], newParent.Children.Select(c => c.Name));
        if (keepWorld)
        {
            Near(world, moved.Position);
            Assert.Equal(10f, moved.Rotation, 3);
            // Under a parent turned by 90 and scaled by 2, keeping the world placement means a
            // local rotation of -80 and a local scale of 0.5.
            Near(Vector3.One, moved.LossyScale);
        }
        else
        {
            Near(local, moved.LocalPosition);
            // In numbers, (2, 0) becomes (4, 0), then (0, 4), and with the parent's (5, -2) added
            // (5, 2). The rotations add up as well: 90 + 10 = 100.
            Near(new Vector3(5, 2, 0), moved.Position); // (2, 0) scaled by 2 and turned a quarter
            Assert.Equal(100f, moved.Rotation, 3);
        }
    }

    [Fact]
    public void SetParent_RefusesToMakeAnObjectItsOwnDescendant()
    {
        GameObject root = null!, leaf = null!;
        TestGame.Open((rt, _) =>
        {
            root = new GameObject(rt, "root");
            leaf = new GameObject("leaf", new GameObject("mid", root));
        });

        Assert.Throws<InvalidOperationException>(() => root.SetParent(leaf));
        // The refused call must leave the tree as it was, with mid still between root and leaf.
        Assert.Same(root, leaf.Parent!.Parent);
    }

    [Fact]
    public void AnObject_LivesInTheEngineItIsMadeIn_AndRefusesAParentFromAnother()
    {
        GameObject rootA = null!, rootB = null!;
        var a = TestGame.Open((rt, _) => rootA = new GameObject(rt, "a"));
        var b = TestGame.Open((rt, _) => rootB = new GameObject(rt, "b"));

        // No runtime is passed here, so the child takes it from its parent.
        var child = new GameObject("child", rootA);

        Assert.Same(a.Runtime, child.Runtime);
        Assert.Same(b.Runtime, rootB.Runtime);
        Assert.Contains(rootA, a.Runtime.Scenes.Active.Roots);
        Assert.DoesNotContain(rootA, b.Runtime.Scenes.Active.Roots);
        Assert.Throws<ArgumentException>(() => new GameObject(b.Runtime, "stray", rootA));
        // The constructor throws because runtime and parent disagree, and it must do so before the
        // new object appears among the parent's children.
        Assert.DoesNotContain(rootA.Children, c => c.Name == "stray");
    }
}
