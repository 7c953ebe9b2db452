/*
 * Checks how keys are shared between a scene's key handler, the interface and the letter
 * shortcuts. Open builds a canvas with two buttons, then registers a recording handler, a shortcut
 * on 'x' and a modal layer that follows a flag. Screen.Key queues one key and runs one frame, so
 * the effects can be asserted as soon as it returns. Tests steer the handler by replacing
 * Taker.Takes, then read what it was offered, which buttons clicked and whether the selection mark
 * shows.
 */
using System.Numerics;
using Quorvalen.Engine.Tests.Support;

namespace Quorvalen.Engine.Tests;

public sealed class KeyHandlerTests
{
    // A scene's handler that takes the keys it is told to, and two buttons: A (the default) and B.
    private sealed class Taker : IKeyHandler
    {
        public readonly List<(InputEventKind, char)> Offered = [];
        public Func<InputEventKind, char, bool> Takes = (_, _) => true;

        public bool OnKey(InputEventKind key, char character)
        {
            // The key is recorded before Takes runs, so a refused key, or one for which Takes
            // throws, still counts as offered.
            Offered.Add((key, character));
            return Takes(key, character);
        }
    }

    private sealed class Screen
    {
        /// <summary>
        /// Stays null until Open assigns it, so Runtime and Key can't be used inside the setup
        /// callback.
        /// </summary>
        public HeadlessHost Host = null!;
        public Taker Taker = new();
        public readonly List<string> Clicks = [];
        public readonly Dictionary<string, UIButton> Buttons = [];
        public int Shortcuts;
        public bool ModalUp;

        public GameRuntime Runtime => Host.Runtime;

        public void Key(InputEventKind key, char c = '\0')
        {
            Host.Runtime.Input.Enqueue(new InputEvent(key, default, c));
            Host.Step();
        }
    }

    private static Screen Open()
    {
        // Created before the host because the setup callback fills its Buttons and the listeners
        // write to its Clicks.
        var s = new Screen();
        s.Host = TestGame.Open((rt, _) =>
        {
            var root = new GameObject(rt, "Canvas");
            root.AddComponent<Canvas>();
            foreach (var (name, x) in new[] { ("A", -200f), ("B", 200f) })
            {
                var o = new GameObject(name, root);
                o.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(160, 60));
                o.AddComponent<UIImage>();
                var b = o.AddComponent<UIButton>();
                b.AddListener(() => s.Clicks.Add(name));
                s.Buttons[name] = b;
            }

            s.Buttons["A"].IsDefault = true;
        });
        s.Runtime.Input.AddKeyHandler(s.Taker);
        s.Runtime.Input.AddShortcut('x', () => s.Shortcuts++);
        // The layer is registered once with a callback that reads the flag, so a test raises or
        // lowers it by setting ModalUp.
        s.Runtime.Input.AddModalLayer(() => s.ModalUp);
        s.Host.Step();
        return s;
    }

    // What each key does with the handler taking it or not, with or without a control marked for the keyboard.
    [Theory]
    [InlineData(InputEventKind.Right, false, true, true, "", false)]
    [InlineData(InputEventKind.Right, true, true, true, "", false)]
    [InlineData(InputEventKind.Right, false, false, true, "", true)]
    [InlineData(InputEventKind.Enter, false, true, true, "", false)]
    [InlineData(InputEventKind.Enter, false, false, true, "A", false)]
    [InlineData(InputEventKind.Enter, true, true, false, "B", true)]
    [InlineData(InputEventKind.Tab, false, true, false, "", true)]
    public void TheSceneHasTheKeysTheInterfaceWouldTakeOnlyWhereNoControlIsMarked(
        InputEventKind key, bool ringOnB, bool takes, bool offered, string clicked, bool ringAfter)
    {
        var s = Open();
        if (ringOnB)
        {
            // The first Tab marks the default button A and the second moves on to B.
            s.Key(InputEventKind.Tab);
            s.Key(InputEventKind.Tab);
            Assert.Same(s.Buttons["B"], s.Runtime.Ui.Selected);
        }

        // Drops whatever was offered during setup, so the check below sees the tested key alone.
        s.Taker.Offered.Clear();
        s.Taker.Takes = (_, _) => takes;
        s.Key(key);

        // Key sends '\0' unless given a character, hence the pair looked for. Enter with B marked
        // is not offered and clicks B; Enter with no mark is offered and, if refused, clicks the
        // default A. Right is offered even with B marked, and the mark is gone once the handler
        // takes it. Tab is not offered and shows the mark.
        Assert.Equal(offered, s.Taker.Offered.Contains((key, '\0')));
        Assert.Equal(clicked, string.Concat(s.Clicks));
        Assert.Equal(ringAfter, s.Runtime.Ui.SelectionShown);
    }

    // A mark left on a control that has gone (its dialog closed) presses nothing: the scene has Enter again.
    [Fact]
    public void EnterWithTheMarkOnAControlGone_GoesToTheScene_AndTakesTheMarkAway()
    {
        var s = Open();
        s.Key(InputEventKind.Tab);
        s.Key(InputEventKind.Tab);
        s.Buttons["B"].GameObject.SetActive(false);
        s.Host.Step();
        // Hiding the button does not clear the mark by itself, even after a frame; the Enter below
        // does that.
        Assert.True(s.Runtime.Ui.SelectionShown);

        s.Key(InputEventKind.Enter);

        Assert.Contains((InputEventKind.Enter, '\0'), s.Taker.Offered);
        // Takes still accepts everything here, so neither the hidden B nor the default A is
        // clicked.
        Assert.Empty(s.Clicks);
        Assert.False(s.Runtime.Ui.SelectionShown);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void ATypedLetterGoesToTheSceneBeforeTheShortcuts(bool takes, int shortcuts)
    {
        var s = Open();
        // With takes true, 'x' stops at the handler and the shortcut count stays 0; with false it
        // goes on and the count becomes 1.
        s.Taker.Takes = (_, c) => takes && c == 'x';
        s.Key(InputEventKind.Character, 'x');
        Assert.Contains((InputEventKind.Character, 'x'), s.Taker.Offered);
        Assert.Equal(shortcuts, s.Shortcuts);
    }

    // An ad over the scene keeps every key from it; a handler taken away is asked no more.
    [Fact]
    public void UnderAModalLayerOrOnceRemoved_TheHandlerIsNotAsked()
    {
        var s = Open();
        s.ModalUp = true;
        foreach (var key in new[] { InputEventKind.Up, InputEventKind.Enter })
            s.Key(key);
        s.Key(InputEventKind.Character, 'x');
        Assert.Empty(s.Taker.Offered);
        // The layer holds keys back from the handler but not from the shortcut, which ran for the
        // 'x' above.
        Assert.Equal(1, s.Shortcuts);

        s.ModalUp = false;
        s.Runtime.Input.RemoveKeyHandler(s.Taker);
        s.Key(InputEventKind.Enter);
        s.Key(InputEventKind.Left);
        Assert.Empty(s.Taker.Offered);
        // With the handler gone, Enter falls to the default button. The check asks just for A's
        // presence, as clicks under the layer are not examined here.
        Assert.Contains("A", s.Clicks);
    }

    [Fact]
    public void AHandlerThatThrowsIsLogged_AndTheKeyGoesOnToTheInterface()
    {
        var s = Open();
        s.Taker.Takes = (_, _) => throw new InvalidOperationException("boom");
        s.Key(InputEventKind.Enter);
        // An exception counts as not taking the key, so Enter still reaches the default button,
        // and the message ends up in the runtime's log.
        Assert.Equal("A", string.Concat(s.Clicks));
        Assert.True(s.Runtime.Log.Contains("boom"));
    }
}
