/*
 * Checks how the keyboard selects and presses interface controls: the ring's first place, moves by
 * Tab and arrows, Enter, text fields, dialogs and shortcuts. Open lays out the same controls for
 * each test, with switches for the dialog, a default button and a text field, and Button records
 * every button under its name. Screen.Key sends a key and runs a frame, so Ui.Selected and
 * Ui.SelectionShown can be read straight after it. Clicks gathers button names in the order they
 * acted, which lets a test check a whole run of keys at its end.
 */
using System.Numerics;
using Quorvalen.Engine.Tests.Support;

namespace Quorvalen.Engine.Tests;

public sealed class KeyboardSelectionTests
{
    // A row of three buttons (A B C) on a canvas and, over it on a higher canvas, a dialog with its own two (Yes No)
    // and a backdrop that covers the whole screen, shown only when asked.
    private sealed class Screen
    {
        public HeadlessHost Host = null!;
        public readonly List<string> Clicks = [];
        public readonly Dictionary<string, UIButton> Buttons = [];
        public GameObject Dialog = null!;
        public UIInputField Field = null!;

        /// <summary>
        /// Throws KeyNotFoundException for a name that Button has not registered.
        /// </summary>
        public UIButton this[string name] => Buttons[name];

        public void Key(InputEventKind key)
        {
            Host.PressKey(key);
            Host.Step();
        }
    }

    /// <summary>
    /// Without arguments the dialog is inactive, no button is the default and Field stays null. A
    /// defaultButton must be one of the names registered in the callback.
    /// </summary>
    private static Screen Open(bool dialog = false, string? defaultButton = null, bool withField = false)
    {
        var s = new Screen();
        s.Host = TestGame.Open((rt, _) =>
        {
            var root = new GameObject(rt, "Canvas");
            root.AddComponent<Canvas>();
            Button(s, root, "A", new Vector2(-300, 0));
            Button(s, root, "B", new Vector2(0, 0));
            Button(s, root, "C", new Vector2(300, 0));
            // Y grows upwards here: this button sits under B and is what Down finds from it.
            Button(s, root, "Below", new Vector2(0, -200));
            // At 200 above the row, the field comes before A in reading order, so the first Tab
            // lands on it when no default is set.
            if (withField)
            {
                var f = new GameObject("Field", root);
                f.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(300, 60));
                s.Field = f.AddComponent<UIInputField>();
            }

            s.Dialog = new GameObject(rt, "Dialog");
            s.Dialog.AddComponent(new Canvas { SortOrder = 10 });
            var dim = new GameObject("Dim", s.Dialog);
            dim.AddComponent<RectTransform>().Stretch();
            dim.AddComponent<UIImage>();
            Button(s, s.Dialog, "Yes", new Vector2(-100, 0));
            Button(s, s.Dialog, "No", new Vector2(100, 0));
            // Dialog buttons are built and registered even when the dialog stays hidden, so
            // looking them up by name works either way.
            s.Dialog.SetActive(dialog);
            if (defaultButton is not null)
                s[defaultButton].IsDefault = true;
        });
        s.Host.Step();
        return s;
    }

    private static void Button(Screen s, GameObject parent, string name, Vector2 at)
    {
        var o = new GameObject(name, parent);
        o.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.5f), at, new Vector2(160, 60));
        o.AddComponent<UIImage>();
        var b = o.AddComponent<UIButton>();
        // The listener notes the name when the button acts, not when it is pressed, so a disabled
        // button leaves no entry.
        b.AddListener(() => s.Clicks.Add(name));
        s.Buttons[name] = b;
    }

    [Theory]
    [InlineData(null, "A")]
    [InlineData("C", "C")]
    public void TheFirstKeyShowsTheRingOnTheDefaultButton_OrTheFirstInReadingOrder(string? defaultButton, string first)
    {
        var s = Open(defaultButton: defaultButton);
        Assert.False(s.Host.Runtime.Ui.SelectionShown);

        // The first key merely reveals the ring. It neither moves past the starting control nor
        // clicks it.
        s.Key(InputEventKind.Tab);

        Assert.Same(s[first], s.Host.Runtime.Ui.Selected);
        Assert.True(s.Host.Runtime.Ui.SelectionShown);
        Assert.Empty(s.Clicks);
    }

    [Theory]
    [InlineData(InputEventKind.Tab, "C")]
    [InlineData(InputEventKind.TabBack, "A")]
    [InlineData(InputEventKind.Right, "C")]
    [InlineData(InputEventKind.Left, "A")]
    [InlineData(InputEventKind.Down, "Below")]
    [InlineData(InputEventKind.Up, "B")]
    public void KeysMoveInReadingOrderOrToTheNearestControlThatWay(InputEventKind key, string expected)
    {
        // Making B the default lets a single Tab place the ring in the middle, where there is a
        // neighbour on each side and below.
        var s = Open(defaultButton: "B");
        s.Key(InputEventKind.Tab);
        Assert.Same(s["B"], s.Host.Runtime.Ui.Selected);
        // From the middle button, Tab goes on to the next in reading order and Shift+Tab back; the arrows go
        // sideways or down, and up finds nothing above, so the selection stays.
        s.Key(key);

        Assert.Same(s[expected], s.Host.Runtime.Ui.Selected);
    }

    [Fact]
    public void ControlsBehindADialogAreNeverSelected_AndEnterPressesTheDialogsDefault()
    {
        var s = Open(dialog: true);
        // Two defaults exist at once, one behind the dialog and one in it; Enter has to choose the
        // one in front.
        s["B"].IsDefault = true;
        s["No"].IsDefault = true;
        s.Host.Step();

        var seen = new HashSet<string>();
        // Six presses are more than the two dialog buttons need, so a selection that escaped
        // behind the dialog would show up in the set.
        for (var i = 0; i < 6; i++)
        {
            s.Key(InputEventKind.Tab);
            seen.Add(s.Host.Runtime.Ui.Selected!.GameObject.Name);
        }

        Assert.Equal(["No", "Yes"], seen.Order());

        s.Host.TapScreen(new Vector2(5, 5)); // a press on the dim hides the ring
        s.Host.Step();
        // Starting from No and moving on with each Tab, the sixth leaves Yes selected. With the
        // ring hidden, Enter ignores that selection and clicks the default No.
        s.Key(InputEventKind.Enter);

        Assert.Equal(["No"], s.Clicks);
    }

    [Fact]
    public void EnterPressesTheSelectedButtonWhileItsRingShows_ElseTheDefault()
    {
        var s = Open(defaultButton: "A");
        // No ring shows yet, so this clicks the default A. The two Tabs then show the ring on A
        // and move it to B, the next Enter clicks B, and after the tap hides the ring the last one
        // clicks A again.
        s.Key(InputEventKind.Enter);
        s.Key(InputEventKind.Tab);
        s.Key(InputEventKind.Tab);
        s.Key(InputEventKind.Enter);
        s.Host.TapScreen(new Vector2(1, 1));
        s.Host.Step();
        s.Key(InputEventKind.Enter);

        Assert.Equal(["A", "B", "A"], s.Clicks);
    }

    [Fact]
    public void AnUnusableButtonIsSkipped_AndEnterWithNothingToPressDoesNothing()
    {
        var s = Open();
        // A would otherwise be first in reading order, so landing on B shows that it was skipped.
        s["A"].Interactable = false;
        s.Host.Step();
        s.Key(InputEventKind.Tab);
        Assert.Same(s["B"], s.Host.Runtime.Ui.Selected);

        var bare = Open();
        // Nothing is marked and no default is set, so Enter has no target.
        bare.Key(InputEventKind.Enter);
        Assert.Empty(bare.Clicks);
    }

    [Fact]
    public void ATextFieldTakesTheKeyboardWhenSelected_AndGivesItUpWhenTheSelectionMovesOn()
    {
        var s = Open(withField: true);
        s.Key(InputEventKind.Tab);
        Assert.Same(s.Field, s.Host.Runtime.Ui.Selected);
        Assert.True(s.Field.IsFocused);
        s.Host.Type("hi");
        s.Host.Step();
        Assert.Equal("hi", s.Field.Text);

        // Tab leaves the field and goes on to A, the next in reading order.
        s.Key(InputEventKind.Tab);

        Assert.False(s.Field.IsFocused);
        Assert.Same(s["A"], s.Host.Runtime.Ui.Selected);
    }

    [Fact]
    public void EveryClickIsHeardCentrally_OnlyWhenTheButtonActs()
    {
        var s = Open(defaultButton: "C");
        var heard = new List<string>();
        s.Host.Runtime.Ui.ButtonClicked += b => heard.Add(b.GameObject.Name);
        s["A"].Interactable = false;

        // The press on the disabled A is heard by neither list. B is clicked by pointer, and Enter
        // then goes to the default C, not to the button last clicked.
        s.Host.Press(s["A"].GameObject);
        s.Host.Step();
        s.Host.Press(s["B"].GameObject);
        s.Host.Step();
        s.Key(InputEventKind.Enter);

        Assert.Equal(["B", "C"], heard);
        Assert.Equal(["B", "C"], s.Clicks);
    }

    [Fact]
    public void ALetterShortcutRunsOnlyWhileNoFieldHasTheKeyboard_AndEscapeLeavesAFieldAsABackKey()
    {
        var s = Open(withField: true);
        var runs = 0;
        s.Host.Runtime.Input.AddShortcut('m', () => runs++);
        // Both letters arrive in one frame and each runs the shortcut, so the case of the letter
        // doesn't matter.
        s.Host.Type("mM");
        s.Host.Step();
        Assert.Equal(2, runs);

        s.Field.Focus();
        s.Host.Type("m");
        s.Host.Step();
        // The count stays at 2 because the focused field took the letter as text.
        Assert.Equal(2, runs);
        Assert.Equal("m", s.Field.Text);

        s.Host.PressEscape();
        s.Host.Step();
        Assert.False(s.Field.IsFocused);
        // Leaving the field does not use up the key: the same frame still reports Escape to the
        // game.
        Assert.True(s.Host.Runtime.Input.EscapePressed);
    }
}
