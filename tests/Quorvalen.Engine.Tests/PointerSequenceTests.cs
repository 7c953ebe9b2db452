/*
 * Plays short scripts of pointer events and checks what they click, above all when several fall in
 * one frame or a press is cut short. Fixture sets up a button, a text field and a hidden panel
 * over a world-wide contact area, all writing to one EventLog. Feed turns a step's name into an
 * event, and a frame has to run before queued events have any effect. The log's order and the
 * button's pressed state then show who received what.
 */
using System.Numerics;
using Quorvalen.Engine.Tests.Support;

namespace Quorvalen.Engine.Tests;

/// <summary>Several pointer events arriving in one frame, presses cut short, and layers that hold the keyboard.</summary>
public class PointerSequenceTests
{
    /// <summary>
    /// These names are the script language of Feed and Sequences. The "|" in a script is not among
    /// them, because the test itself turns it into a frame.
    /// </summary>
    private const string Moved = "move";
    private const string Down = "down";
    private const string Up = "up";
    private const string UpOutside = "up-outside";
    private const string DownOutside = "down-outside";
    private const string Cancel = "cancel";
    private const string Resize = "resize";

    /// <summary>A button in the middle of the screen over a contact area that covers the world.</summary>
    private sealed class Fixture
    {
        public readonly EventLog Log = new();
        public readonly HeadlessHost Host;
        public GameObject Button = null!;
        public GameObject Panel = null!;
        public UIInputField Field = null!;
        public bool ModalUp;

        public Fixture()
        {
            // Host is assigned when Open returns, so the callback has to work through rt. The
            // listeners may use Log because field initialisers run before the constructor body.
            Host = TestGame.Open((rt, _) =>
            {
                var world = new GameObject(rt, "world");
                // A press that no interface element takes lands here and is logged as "world".
                world.AddComponent(new BoxCollider2D { Size = new Vector2(100, 100) });
                world.AddComponent(new PressRecorder { Log = Log });

                var canvas = new GameObject(rt, "Canvas");
                canvas.AddComponent<Canvas>();
                Button = new GameObject("Play", canvas);
                Button.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
                Button.AddComponent<UIImage>();
                Button.AddComponent<UIButton>().AddListener(() => Log.Add("click"));

                var fieldObject = new GameObject("Field", canvas);
                fieldObject.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(300, 60));
                Field = fieldObject.AddComponent<UIInputField>();
                Field.Submitted += text => Log.Add("submit " + text);

                // Shown by a click; covers the button once it is up.
                Panel = new GameObject("Panel", canvas);
                Panel.AddComponent<RectTransform>().Stretch();
                Panel.AddComponent<UIImage>();
                Panel.SetActive(false);
                rt.Input.AddModalLayer(() => ModalUp);
            });
            Host.Step();
        }

        /// <summary>
        /// Worked out on each use, so it follows the button when the screen size changes.
        /// </summary>
        public Vector2 Centre => Button.GetComponent<RectTransform>()!.ScreenRect.Center;

        public bool Pressed => Button.GetComponent<UIButton>()!.IsPressed;

        public void Feed(string step)
        {
            var input = Host.Runtime.Input;
            // A point 20 in from two screen edges, clear of the button and the field, where just
            // the world can be hit.
            var outside = new Vector2(20, Host.Runtime.ScreenHeight - 20);
            switch (step)
            {
                case Moved:
                    input.Enqueue(new InputEvent(InputEventKind.PointerMove, Centre));
                    break;
                case Down:
                    input.Enqueue(new InputEvent(InputEventKind.PointerDown, Centre));
                    break;
                case Up:
                    input.Enqueue(new InputEvent(InputEventKind.PointerUp, Centre));
                    break;
                case UpOutside:
                    input.Enqueue(new InputEvent(InputEventKind.PointerUp, outside));
                    break;
                case DownOutside:
                    input.Enqueue(new InputEvent(InputEventKind.PointerDown, outside));
                    break;
                case Cancel:
                    // Carries no position, as it ends the press wherever the pointer is.
                    input.Enqueue(new InputEvent(InputEventKind.PointerCancel));
                    break;
                case Resize:
                    // The host resizes between frames; the button stays under the pointer at the screen's centre.
                    Host.Runtime.SetScreenSize(Host.Runtime.ScreenWidth + 200, Host.Runtime.ScreenHeight + 100);
                    break;
                default:
                    // A misspelt step fails the test instead of being skipped.
                    throw new ArgumentException(step);
            }
        }
    }

    public static TheoryData<string, string[], string[]> Sequences => new()
    {
        // Frames are separated by "|"; everything between two bars arrives in one frame.
        { "move, press and release in one frame", [Moved, Down, Up], ["click"] },
        { "two quick clicks in one frame", [Down, Up, Down, Up], ["click", "click"] },
        { "press over the button, release outside", [Down, "|", UpOutside], [] },
        { "the same drag within one frame", [Down, UpOutside], [] },
        { "press outside, release over the button", [DownOutside, Up], ["world"] },
        { "press held over frames", [Down, "|", "|", Up], ["click"] },
        { "press, focus lost, release over the button", [Down, "|", Cancel, "|", Up], [] },
        { "press, window resized, release over the button", [Down, "|", Resize, "|", Up], [] },
        { "a cancelled press leaves the next click whole", [Down, Cancel, "|", Down, Up], ["click"] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void PointerEvents_ClickWhereTheyHappened(string name, string[] steps, string[] expected)
    {
        // The name is there to label the case in test results.
        _ = name;
        var f = new Fixture();
        foreach (var step in steps)
        {
            if (step == "|")
                f.Host.Step();
            else
                f.Feed(step);
        }

        // Delivers what follows the last bar. For Down, "|", UpOutside the bar's frame handles the
        // press and this one the release.
        f.Host.Step();

        Assert.Equal(expected, f.Log.Entries);
        // Whatever the script, nothing may stay pressed or held afterwards, including after a
        // cancel or resize whose release came later.
        Assert.False(f.Pressed);
        Assert.False(f.Host.Runtime.Input.PointerHeld);
    }

    [Theory]
    [InlineData(Resize)]
    [InlineData(Cancel)]
    public void APressCutShort_IsNotLeftDrawnPressed(string cut)
    {
        var f = new Fixture();
        f.Feed(Down);
        f.Host.Step();
        // Confirms the press was drawn first; otherwise the check after the cut would pass without
        // proving anything.
        Assert.True(f.Pressed);

        f.Feed(cut);
        f.Host.Step();

        Assert.False(f.Pressed);
    }

    [Fact]
    public void ASecondClickInTheSameFrame_HitsWhatTheFirstOneShowed()
    {
        var f = new Fixture();
        // Runs in addition to the fixture's own listener, so the first click is logged and also
        // brings up the panel.
        f.Button.GetComponent<UIButton>()!.AddListener(() => f.Panel.SetActive(true));

        f.Feed(Down);
        f.Feed(Up);
        f.Feed(Down);
        f.Feed(Up);
        // All four events are handled in this one frame, so the second press has to be aimed after
        // the first click has taken effect.
        f.Host.Step();

        // The panel now in front takes the second click: neither the button nor the world behind gets it.
        Assert.Equal(["click"], f.Log.Entries);
    }

    [Fact]
    public void WhileAModalLayerIsUp_KeysAndWorldPressesReachNothingBehindIt()
    {
        var f = new Fixture();
        f.Field.Focus();
        f.Host.Type("Ad");
        f.Host.Step();
        Assert.Equal("Ad", f.Field.Text);

        f.ModalUp = true;
        // If these got through, "Ad" would become "Ada", lose two letters and be submitted as
        // "submit A". The outside press would add "world" to the log.
        f.Host.Type("a\b\b\n");
        f.Feed(DownOutside);
        f.Feed(UpOutside);
        f.Host.Step();

        Assert.Equal("Ad", f.Field.Text);
        Assert.Empty(f.Log.Entries);

        f.ModalUp = false;
        // The field was not focused again, so "submit Ada" shows that it kept both its focus and
        // its text while the layer was up.
        f.Host.Type("a\n");
        f.Host.Step();
        Assert.Equal(["submit Ada"], f.Log.Entries);
    }
}
