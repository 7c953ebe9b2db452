/*
 * Compares what an ordinary frame leaves behind with what it should be had nothing been skipped.
 * One test puts two canvases of nested rectangles through random changes and checks each frame
 * against a forced layout; the other makes a component ready in one of several ways and checks the
 * frame it starts in. NewNode and Mutate take their choices from the one seeded Random, so a
 * failing seed can be replayed, but adding or reordering a draw changes the whole run.
 */
using System.Numerics;
using Quorvalen.Engine.Tests.Support;

namespace Quorvalen.Engine.Tests;

/// <summary>
/// The frame skips the layout and the look for components to start when nothing they read has changed. Whatever
/// changes between frames, the next frame must see it: the skipped layout leaves every rectangle as a full one
/// would make it, and a component made ready to start starts in the next frame.
/// </summary>
public class SceneVersionTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void AfterAnyChange_TheNextFrameLaysOutAsAFullLayoutWould(int seed)
    {
        var random = new Random(seed);
        var canvases = new List<Canvas>();
        var nodes = new List<RectTransform>();
        var host = TestGame.Open((rt, _) =>
        {
            for (var c = 0; c < 2; c++)
            {
                var canvas = new GameObject(rt, $"canvas{c}").AddComponent(new Canvas { SortOrder = c });
                canvases.Add(canvas);
                for (var i = 0; i < 12; i++)
                    nodes.Add(NewNode(random, $"n{c}.{i}", canvas.GameObject, nodes));
            }
        });
        var rt = host.Runtime;

        for (var frame = 0; frame < 300; frame++)
        {
            // Many frames change nothing, so that the skip is taken between the changes.
            var changes = random.Next(5) < 2 ? random.Next(1, 3) : 0;
            // About two frames in five get one or two changes; the upper bound of Next is
            // exclusive.
            for (var i = 0; i < changes; i++)
                Mutate(random, rt, canvases, nodes);
            host.Step();

            // ToList reads the rectangles now. A lazy query would read them after the forced
            // layout and compare them with themselves.
            var laidOut = nodes.Select(n => n.ScreenRect).ToList();
            // Marks the scene as changed, so that the call below does a full layout instead of
            // being skipped as the frame's own may have been.
            rt.SceneChanged();
            rt.Ui.Layout();
            // Compared exactly, without a tolerance: a skipped layout must leave the very values a
            // full one computes.
            for (var i = 0; i < nodes.Count; i++)
                Assert.True(laidOut[i] == nodes[i].ScreenRect, $"seed {seed}, frame {frame}: {nodes[i].GameObject.Name} at {laidOut[i]}, a full layout puts it at {nodes[i].ScreenRect}");
        }
    }

    /// <summary>
    /// Each name is matched by the setup and by the switch in the test. A name missing from the
    /// switch would change nothing, and the test would fail for want of a start.
    /// </summary>
    public static TheoryData<string> WaysToBeReady() => ["parent shown", "object shown", "enabled", "moved under a shown parent", "added"];

    [Theory]
    [MemberData(nameof(WaysToBeReady))]
    public void AComponentMadeReadyBetweenFrames_StartsInTheNextFrame(string how)
    {
        var log = new EventLog();
        GameObject shown = null!, hidden = null!, target = null!;
        LifecycleProbe? probe = null;
        var host = TestGame.Open((rt, _) =>
        {
            shown = new GameObject(rt, "shown");
            hidden = new GameObject(rt, "hidden");
            hidden.SetActive(false);
            // Under a hidden parent the probe cannot start. The cases "object shown" and "enabled"
            // move it under the shown one and hold it back by its own switch instead, so that a
            // single change makes it ready.
            target = new GameObject("probe", hidden);
            if (how == "object shown")
            {
                target.SetParent(shown);
                target.SetActive(false);
            }
            if (how != "added")
                probe = target.AddComponent(new LifecycleProbe { Log = log, Enabled = how != "enabled" });
            if (how == "enabled")
                target.SetParent(shown);
        });

        // Frames in which nothing changes: the look for components to start is skipped, and nothing starts.
        host.Step(3);
        Assert.Empty(log.Entries);

        switch (how)
        {
            case "parent shown":
                hidden.SetActive(true);
                break;
            case "object shown":
                target.SetActive(true);
                break;
            case "enabled":
                probe!.Enabled = true;
                break;
            case "moved under a shown parent":
                target.SetParent(shown);
                break;
            case "added":
                // Moved first, so the component is added to an object that is already shown.
                target.SetParent(shown);
                target.AddComponent(new LifecycleProbe { Log = log });
                break;
        }

        // Three frames have run, so the start is expected in frame 4.
        var frame = host.Runtime.Time.FrameCount + 1;
        host.Step();
        Assert.Equal([$"probe.Start@{frame}"], log.Entries);
    }

    private static RectTransform NewNode(Random random, string name, GameObject canvasRoot, List<RectTransform> nodes)
    {
        // A third of the nodes go straight under the canvas, the others under any node made
        // before, so no loop can form. The list holds the nodes of both canvases, so a node named
        // for the second may end up under the first.
        var parent = nodes.Count == 0 || random.Next(3) == 0 ? canvasRoot : nodes[random.Next(nodes.Count)].GameObject;
        var o = new GameObject(name, parent);
        var rect = o.AddComponent(new RectTransform());
        rect.Anchor(RandomAnchor(random), RandomPoint(random), new Vector2(random.Next(10, 300), random.Next(10, 200)));
        return rect;
    }

    private static void Mutate(Random random, GameRuntime rt, List<Canvas> canvases, List<RectTransform> nodes)
    {
        var node = nodes[random.Next(nodes.Count)];
        var o = node.GameObject;
        switch (random.Next(12))
        {
            case 0:
                node.AnchoredPosition = RandomPoint(random);
                break;
            case 1:
                // Negative sizes, down to -50, are meant to occur, so the two layouts must agree
                // on those too.
                node.SizeDelta = new Vector2(random.Next(-50, 300), random.Next(-50, 200));
                break;
            case 2:
                node.AnchorMin = RandomAnchor(random);
                // Taken axis by axis, so the upper anchor is never below the lower one: a lower
                // anchor of (0.5, 0) and a draw of (0.25, 1) give (0.5, 1).
                node.AnchorMax = Vector2.Max(node.AnchorMin, RandomAnchor(random));
                break;
            case 3:
                node.Pivot = RandomAnchor(random);
                break;
            case 4:
                o.SetActive(!o.ActiveSelf);
                break;
            case 5:
                // Under another node (not one of its own) or straight under a canvas.
                var to = nodes[random.Next(nodes.Count)].GameObject;
                // Walks from the chosen node up to its root. Meeting o on the way means the choice
                // is o itself or lies below it, and moving o there would close a loop, so a canvas
                // is taken instead. The walk follows p, so changing the target does not disturb
                // it.
                for (var p = to; p is not null; p = p.Parent)
                {
                    if (p == o)
                        to = canvases[random.Next(canvases.Count)].GameObject;
                }
                o.SetParent(to, keepWorldPlacement: false);
                break;
            case 6:
                o.SetSiblingIndex(random.Next(4));
                break;
            case 7:
                rt.SetScreenSize(random.Next(480, 2000), random.Next(270, 1200));
                break;
            case 8:
                var canvas = canvases[random.Next(canvases.Count)];
                canvas.BottomInset = random.Next(3) == 0 ? 0 : random.Next(0, 120);
                canvas.ReferenceResolution = random.Next(2) == 0 ? new Vector2(1280, 720) : new Vector2(720, 1280);
                break;
            case 9:
                // Three values for two canvases, so equal orders come up as well.
                canvases[random.Next(canvases.Count)].SortOrder = random.Next(3);
                break;
            case 10:
                var c = canvases[random.Next(canvases.Count)];
                c.Enabled = !c.Enabled;
                break;
            case 11:
                // Placement of plain objects does not place interface elements, but must not upset them either.
                o.LocalPosition += Vector3.One;
                break;
        }
    }

    /// <summary>
    /// Gives 0, 0.25, 0.5, 0.75 or 1 on each axis, all of them exact as floats.
    /// </summary>
    private static Vector2 RandomAnchor(Random random) => new(random.Next(5) / 4f, random.Next(5) / 4f);

    private static Vector2 RandomPoint(Random random) => new(random.Next(-200, 200), random.Next(-150, 150));
}
