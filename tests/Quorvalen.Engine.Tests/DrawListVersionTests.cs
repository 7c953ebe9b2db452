/*
 * Runs a random scene for hundreds of frames and compares the list each frame leaves with the one
 * a forced rebuild makes. RandomScene builds world objects, two canvases and an input field, then
 * Mutate applies one random change per call and returns its name for the failure message. Build
 * and Mutate draw from the same seeded Random, so a seed replays the same run, and an added,
 * dropped or reordered draw changes all that follows it. A second test checks the version counter
 * itself, with values written again unchanged and then one real change.
 */
using System.Numerics;
using Quorvalen.Engine.Tests.Support;

namespace Quorvalen.Engine.Tests;

/// <summary>
/// A frame in which nothing drawn has changed keeps the draw list it has. Whatever changes between frames (placement,
/// showing, colours, texts, drawing order, a pressed button, a focused field), the list the frame keeps or builds must
/// be the one a build from scratch gives.
/// </summary>
public class DrawListVersionTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void AfterAnyChange_TheFramesListIsTheOneAFullBuildGives(int seed)
    {
        var random = new Random(seed);
        var scene = new RandomScene();
        var host = TestGame.Open((rt, _) => scene.Build(rt, random));
        var rt = host.Runtime;
        rt.BuildsDrawList = true;
        var kept = 0;

        for (var frame = 0; frame < 400; frame++)
        {
            // Most frames change nothing, so that the list is kept between the changes.
            var changes = random.Next(5) < 2 ? random.Next(1, 3) : 0;
            // Next excludes its upper bound, so two frames in five make one or two changes and the
            // others make none. The names are collected so that a failure can tell what led to it.
            var seen = new List<string>();
            for (var i = 0; i < changes; i++)
                seen.Add(scene.Mutate(random, rt));
            // Read after the changes and after the forced rebuild that closed the previous pass,
            // so a different number after Step can only come from a build made in that frame.
            var before = rt.DrawListVersion;
            host.Step();
            if (rt.DrawListVersion == before)
                kept++;

            // Copied before the rebuild, since a list refilled in place would otherwise be
            // compared with itself. The rebuilt list is also what the next pass starts from, so a
            // mismatch points to the changes of its own frame and not to older ones.
            var list = rt.DrawList.ToList();
            rt.RebuildDrawList(evenIfUnchanged: true);
            var full = rt.DrawList;
            // The counts are compared first, so the index below is valid in both lists. Items are
            // then matched by position, which makes a wrong drawing order fail as well.
            Assert.True(list.Count == full.Count, $"seed {seed}, frame {frame} after {string.Join(", ", seen)}: {list.Count} items kept, a full build makes {full.Count}");
            for (var i = 0; i < full.Count; i++)
                Assert.True(list[i].Equals(full[i]), $"seed {seed}, frame {frame} after {string.Join(", ", seen)}: item {i} kept as {Describe(list[i])}, a full build makes {Describe(full[i])}");
        }

        // About 240 of the 400 frames change nothing, so 100 is a low bar. Without it the test
        // would also pass if every frame built its list anew, and the comparison would prove
        // nothing about kept lists.
        Assert.True(kept > 100, $"only {kept} frames kept their list");
    }

    [Fact]
    public void AValueSetToWhatItIs_KeepsTheList()
    {
        SpriteRenderer sprite = null!;
        UIText text = null!;
        var host = TestGame.Open((rt, _) =>
        {
            sprite = new GameObject(rt, "s").AddComponent(new SpriteRenderer { Sprite = new Sprite { Name = "a" }, Color = Color4.White });
            var canvas = new GameObject(rt, "canvas").AddComponent(new Canvas());
            var o = new GameObject("t", canvas.GameObject);
            o.AddComponent(new RectTransform());
            text = o.AddComponent(new UIText { Text = "15" });
        });
        host.Runtime.BuildsDrawList = true;
        host.Step();
        // Taken after the first frame, so that the building of the initial list is not counted as
        // a change.
        var version = host.Runtime.DrawListVersion;

        sprite.Color = Color4.White;
        sprite.GameObject.LocalPosition = sprite.GameObject.LocalPosition;
        text.Text = "1" + "5";
        host.Step(3);
        Assert.Equal(version, host.Runtime.DrawListVersion);

        text.Text = "14";
        host.Step();
        // One changed value in one frame must raise the version by exactly one, so a second build
        // in the same frame would fail here too.
        Assert.Equal(version + 1, host.Runtime.DrawListVersion);
        Assert.Contains(host.Runtime.DrawList, d => d.Text == "14");
    }

    /// <summary>
    /// Serves the failure message only; DrawItem.Equals decides. If a member missing here were the
    /// one that differs, the message would show two descriptions that read the same.
    /// </summary>
    private static string Describe(DrawItem d) =>
        $"{d.Kind} {d.Sprite?.Name} {d.Color} c={d.Center} s={d.Size} r={d.Rotation} rect={d.Rect} '{d.Text}' {d.FontSize} {d.Align} focused={d.Focused} '{d.Placeholder}'";

    private sealed class RandomScene
    {
        private static readonly Sprite[] Sprites =
        [
            new() { Name = "square" },
            new() { Name = "circle", Shape = SpriteShape.Circle },
            new() { Name = "wide", Size = new Vector2(2, 1) },
        ];

        /// <summary>
        /// The pool is small and includes the empty text, so a random pick sometimes writes the
        /// text that is already there, which must come out right as well.
        /// </summary>
        private static readonly string[] Texts = ["", "15", "14", "PING: 20", "YOUR TURN"];

        /// <summary>
        /// These lists are what Mutate picks from, so they have to match the live scene. Objects
        /// are hidden but never destroyed, and a sprite that is removed leaves its list in the same
        /// step.
        /// </summary>
        private readonly List<GameObject> worldObjects = [];
        private readonly List<SpriteRenderer> sprites = [];
        private readonly List<GameObject> uiObjects = [];
        private readonly List<UIImage> images = [];
        private readonly List<UIText> texts = [];
        private readonly List<UIButton> buttons = [];
        private readonly List<Canvas> canvases = [];
        /// <summary>
        /// Set at the end of Build, which therefore has to run before the first Mutate.
        /// </summary>
        private UIInputField field = null!;

        public void Build(GameRuntime rt, Random random)
        {
            for (var i = 0; i < 14; i++)
            {
                // The first object has no parent. Later ones are roots one time in three and
                // otherwise hang under an object made earlier, which gives chains of varying depth
                // and cannot form a loop.
                var parent = worldObjects.Count == 0 || random.Next(3) == 0 ? null : worldObjects[random.Next(worldObjects.Count)];
                var o = new GameObject(rt, $"w{i}", parent) { LocalPosition = new Vector3(random.Next(-5, 5), random.Next(-5, 5), 0) };
                worldObjects.Add(o);
                if (random.Next(4) != 0)
                    sprites.Add(o.AddComponent(new SpriteRenderer { Sprite = Pick(random, Sprites), SortingOrder = random.Next(3) }));
            }

            for (var c = 0; c < 2; c++)
            {
                var canvas = new GameObject(rt, $"canvas{c}").AddComponent(new Canvas { SortOrder = c });
                canvases.Add(canvas);
                for (var i = 0; i < 10; i++)
                {
                    // uiObjects is shared by both canvases, so an element made in the second pass
                    // can end up under an element of the first canvas, whatever its name says.
                    var parent = uiObjects.Count == 0 || random.Next(3) == 0 ? canvas.GameObject : uiObjects[random.Next(uiObjects.Count)];
                    var o = new GameObject($"u{c}.{i}", parent);
                    // The anchors fall on quarters from 0 to 1, so elements are tied to edges and
                    // corners as well as to points between them, and a new screen size moves them
                    // differently.
                    o.AddComponent(new RectTransform()).Anchor(new Vector2(random.Next(5) / 4f, random.Next(5) / 4f),
                        new Vector2(random.Next(-200, 200), random.Next(-150, 150)), new Vector2(random.Next(10, 300), random.Next(10, 200)));
                    uiObjects.Add(o);
                    // With ten elements a canvas gets four images that may carry a button, three
                    // texts and three plain images. Texts and images are thus never empty for
                    // Pick, while buttons depends on chance and may be.
                    switch (i % 3)
                    {
                        case 0:
                            images.Add(o.AddComponent(new UIImage { Sprite = random.Next(2) == 0 ? null : Pick(random, Sprites) }));
                            if (random.Next(2) == 0)
                                buttons.Add(o.AddComponent(new UIButton()));
                            break;
                        case 1:
                            texts.Add(o.AddComponent(new UIText { Text = Pick(random, Texts) }));
                            break;
                        default:
                            images.Add(o.AddComponent(new UIImage()));
                            break;
                    }
                }
            }

            // The field is kept out of uiObjects, so Mutate never moves or hides it directly. It
            // can still vanish when the first canvas is disabled.
            var fieldObject = new GameObject("field", canvases[0].GameObject);
            fieldObject.AddComponent(new RectTransform()).Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 60));
            field = fieldObject.AddComponent(new UIInputField { Placeholder = "Your name" });
        }

        public string Mutate(Random random, GameRuntime rt)
        {
            // The bound has to match the switch: cases 0 to 22, with 23 falling to the default
            // arm. A new case needs a higher bound, and that changes the run of every seed.
            var what = random.Next(24);
            switch (what)
            {
                case 0:
                    // Each varied component takes 0, 0.5 or 1, so the new colour is sometimes
                    // equal to the old one. The test allows that, since it compares lists and does
                    // not expect every change to cause a build.
                    Pick(random, sprites).Color = new Color4(random.Next(3) / 2f, 1, 1, random.Next(3) / 2f);
                    return "sprite colour";
                case 1:
                    Pick(random, sprites).Sprite = random.Next(4) == 0 ? null : Pick(random, Sprites);
                    return "sprite picture";
                case 2:
                    Pick(random, sprites).SortingOrder = random.Next(3);
                    return "sorting order";
                case 3:
                    rt.Renderers.Renew(Pick(random, sprites));
                    return "renderer renewed";
                case 4:
                    Pick(random, worldObjects).LocalPosition += new Vector3(random.Next(-1, 2), random.Next(-1, 2), 0);
                    return "world object moved";
                case 5:
                    Pick(random, worldObjects).LocalRotation = random.Next(4) * 30;
                    return "world object turned";
                case 6:
                    Pick(random, worldObjects).LocalScale = new Vector3(1 + random.Next(3) / 2f, 1, 1);
                    return "world object scaled";
                case 7:
                    var w = Pick(random, worldObjects);
                    // Under a hidden parent this flips the object's own flag without changing what
                    // is seen, a case the kept list has to survive too.
                    w.SetActive(!w.ActiveSelf);
                    return "world object shown or hidden";
                case 8:
                    var s = Pick(random, sprites);
                    s.Enabled = !s.Enabled;
                    return "sprite enabled or disabled";
                case 9:
                    // The object may already have a renderer, so one object can come to carry
                    // several.
                    var host = Pick(random, worldObjects);
                    if (random.Next(2) == 0)
                        sprites.Add(host.AddComponent(new SpriteRenderer { Sprite = Pick(random, Sprites) }));
                    else if (sprites.Count > 1)
                    {
                        // Reached only with more than one sprite left, because the other cases
                        // pick from this list and Pick cannot serve an empty one.
                        var gone = Pick(random, sprites);
                        sprites.Remove(gone);
                        gone.Remove();
                    }
                    return "sprite added or removed";
                case 10:
                    Pick(random, texts).Text = Pick(random, Texts);
                    return "text";
                case 11:
                    Pick(random, texts).FontSize = 20 + random.Next(3) * 4;
                    return "font size";
                case 12:
                    Pick(random, texts).Align = (TextAlign)random.Next(3);
                    return "alignment";
                case 13:
                    // Texts and images both have their Color from UIGraphic, so either list is
                    // turned into a UIGraphic array and a single Pick serves both.
                    Pick(random, random.Next(2) == 0 ? [.. texts] : images.Cast<UIGraphic>().ToArray()).Color = new Color4(random.Next(3) / 2f, 0.5f, 1);
                    return "interface colour";
                case 14:
                    Pick(random, images).Sprite = random.Next(2) == 0 ? null : Pick(random, Sprites);
                    return "image picture";
                case 15:
                    var u = Pick(random, uiObjects);
                    u.SetActive(!u.ActiveSelf);
                    return "interface element shown or hidden";
                case 16:
                    Pick(random, uiObjects).GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(random.Next(-200, 200), random.Next(-150, 150));
                    return "interface element moved";
                case 17:
                    if (buttons.Count == 0)
                        return "nothing";
                    var b = Pick(random, buttons);
                    if (random.Next(2) == 0)
                        b.Interactable = !b.Interactable;
                    else if (b.IsPressed)
                        rt.Ui.CancelPress();
                    else
                        rt.Ui.PointerDown(b.GetComponent<RectTransform>()!.ScreenRect.Center);
                    return "button usable or held";
                case 18:
                    if (field.IsFocused)
                        field.Blur();
                    else
                        field.Focus();
                    return "field focus";
                case 19:
                    // One time in three the text goes back to empty; otherwise it grows by a
                    // letter. The placeholder is set in both cases, so it also changes while there
                    // is text.
                    field.Text = random.Next(3) == 0 ? "" : field.Text + "a";
                    field.Placeholder = random.Next(2) == 0 ? "Your name" : "Name";
                    return "field text";
                case 20:
                    field.TextColor = new Color4(random.Next(2), 0, 0);
                    field.FontSize = 18 + random.Next(3) * 4;
                    return "field look";
                case 21:
                    rt.SetScreenSize(random.Next(480, 2000), random.Next(270, 1200));
                    return "screen size";
                case 22:
                    var canvas = Pick(random, canvases);
                    // Two canvases share three possible orders, so they can swap places or end up
                    // with equal ones.
                    if (random.Next(2) == 0)
                        canvas.SortOrder = random.Next(3);
                    else
                        canvas.Enabled = !canvas.Enabled;
                    return "canvas order or enabled";
                default:
                    var t = Pick(random, texts);
                    t.Enabled = !t.Enabled;
                    return "text enabled or disabled";
            }
        }

        /// <summary>
        /// Needs a list with at least one entry: for an empty one Next(0) gives 0 and the index
        /// throws. Each call uses up one number of the sequence.
        /// </summary>
        private static T Pick<T>(Random random, IReadOnlyList<T> from) => from[random.Next(from.Count)];
    }
}
