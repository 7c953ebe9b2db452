/*
 * Checks where a pointer press ends up: on one of two overlapping world boxes, on an interface
 * element in front of them, or nowhere. World builds the boxes through Box, and their
 * PressRecorder components write to a shared EventLog, which the tests compare with the expected
 * names after a frame has run. Input is queued first and takes effect in the next host.Step, so
 * each assertion follows a step. The last test counts a button's clicks instead of reading the
 * log.
 */
using System.Numerics;
using Quorvalen.Engine.Tests.Support;

namespace Quorvalen.Engine.Tests;

public class InputTests
{
    /// <summary>Two overlapping world boxes at the origin, "low" added first, each with a sprite display of the given order.</summary>
    private static HeadlessHost World(EventLog log, int? lowOrder, int? highOrder, Action<GameRuntime>? more = null) =>
        TestGame.Open((rt, _) =>
        {
            // The origin lies in both boxes, so a press there has to be decided by order. The
            // sizes reach 1 and 0.5 units from the centre, which leaves the point (3, 3) outside
            // both.
            Box(rt, "low", lowOrder, new Vector2(2, 2), log);
            Box(rt, "high", highOrder, new Vector2(1, 1), log);
            more?.Invoke(rt);
        });

    private static GameObject Box(GameRuntime rt, string name, int? order, Vector2 size, EventLog log)
    {
        var o = new GameObject(rt, name);
        o.AddComponent(new BoxCollider2D { Size = size });
        // A null order leaves the box without any sprite display, which is a different case from
        // order 0. The row (1, null) expects the box that has a display to win although it was
        // added earlier.
        if (order is { } sorting)
            o.AddComponent(new SpriteRenderer { SortingOrder = sorting });
        o.AddComponent(new PressRecorder { Log = log });
        return o;
    }

    [Theory]
    [InlineData(0, 5, "high")]
    [InlineData(5, 0, "low")]
    [InlineData(3, 3, "high")]        // equal orders: the later box is on top
    [InlineData(null, null, "high")]
    [InlineData(1, null, "low")]
    public void APress_GoesToTheTopmostContactAreaOnly(int? lowOrder, int? highOrder, string expected)
    {
        var log = new EventLog();
        var host = World(log, lowOrder, highOrder);

        host.PressWorld(Vector2.Zero);
        host.Step();

        Assert.Equal([expected], log.Entries);
    }

    [Fact]
    public void APressOnAnEmptySpot_ReachesNothing()
    {
        var log = new EventLog();
        var host = World(log, 0, 0);

        host.PressWorld(new Vector2(3, 3));
        host.Step();

        Assert.Empty(log.Entries);
    }

    public static TheoryData<string, string[]> Overlays => new()
    {
        { "image", [] },
        { "see-through image", ["high"] },
        { "text", ["high"] }, // texts let presses through unless told otherwise
        { "button", ["button"] },
        { "disabled button", [] },
    };

    [Theory]
    [MemberData(nameof(Overlays))]
    public void InterfaceElementsInFront_TakeThePressFirst(string overlay, string[] expected)
    {
        var log = new EventLog();
        var host = World(log, 0, 1, rt =>
        {
            var canvas = new GameObject(rt, "Canvas");
            canvas.AddComponent<Canvas>();
            // World gives "low" order 0 and "high" order 1, so a press that passes the overlay is
            // recorded as "high". An empty expectation means the element took the press and
            // nothing behind it heard.
            var element = new GameObject("element", canvas);
            element.AddComponent<RectTransform>().Stretch(); // covers the whole screen
            switch (overlay)
            {
                case "image":
                    element.AddComponent<UIImage>();
                    break;
                case "see-through image":
                    element.AddComponent(new UIImage { RaycastTarget = false });
                    break;
                case "text":
                    element.AddComponent(new UIText { Text = "over" });
                    break;
                // Both button cases share this branch. The disabled one still has its image in
                // front, so it swallows the press without logging.
                default:
                    element.AddComponent<UIImage>();
                    var button = element.AddComponent(new UIButton { Interactable = overlay == "button" });
                    button.AddListener(() => log.Add("button"));
                    break;
            }
        });
        host.Step();

        host.PressWorld(Vector2.Zero);
        host.Step();

        Assert.Equal(expected, log.Entries);
    }

    [Fact]
    public void AButton_ClicksOnlyWhenThePointerIsReleasedOverIt()
    {
        var clicks = 0;
        GameObject button = null!;
        var host = TestGame.Open((rt, _) =>
        {
            var canvas = new GameObject(rt, "Canvas");
            canvas.AddComponent<Canvas>();
            button = new GameObject("Play", canvas);
            button.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
            button.AddComponent<UIImage>();
            button.AddComponent<UIButton>().AddListener(() => clicks++);
        });
        host.Step();
        // The centre is read after a frame has run on the new canvas, and both hand-made events
        // are placed relative to it.
        var centre = button.GetComponent<RectTransform>()!.ScreenRect.Center;

        host.Runtime.Input.Enqueue(new InputEvent(InputEventKind.PointerDown, centre));
        host.Step();
        Assert.Equal(0, clicks);
        Assert.True(button.GetComponent<UIButton>()!.IsPressed);
        // The button is 200 wide, so its edge is 100 from the centre and a release 400 to the
        // right misses it.
        host.Runtime.Input.Enqueue(new InputEvent(InputEventKind.PointerUp, centre + new Vector2(400, 0)));
        host.Step();
        Assert.Equal(0, clicks);

        // A whole press after the abandoned one takes the count from 0 to 1, so the earlier press
        // left nothing behind that blocks or doubles a click.
        host.Press("Play");
        host.Step();
        Assert.Equal(1, clicks);
    }
}
