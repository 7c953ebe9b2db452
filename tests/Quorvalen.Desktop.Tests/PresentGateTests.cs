/*
 * Checks when PresentGate lets a frame be presented: when the draw list, view or caret differs
 * from the frame before, and otherwise only once RefreshSeconds have passed. The gate remembers
 * earlier frames, so each test makes its own gate and calls it in rising time order. The first two
 * tests pass the list alone, and the last one also passes a listVersion that goes up when the list
 * changes.
 */
using System.Numerics;
using Quorvalen.Desktop.Rendering;
using Quorvalen.Engine;

namespace Quorvalen.Desktop.Tests;

public sealed class PresentGateTests
{
    private static readonly DrawView View = new(1280, 720, Color4.FromHex(0x1B2233), Vector2.Zero, 10f);

    /// <summary>
    /// Each call builds a new list with equal contents, so a skipped frame shows that the gate does
    /// not go by list references.
    /// </summary>
    private static List<DrawItem> List() =>
    [
        new() { Kind = DrawKind.WorldSprite, Color = Color4.White, Center = new Vector2(1, 2), Size = Vector2.One },
        new() { Kind = DrawKind.UiText, Color = Color4.White, Rect = new ScreenRect(10, 10, 50, 20), Text = "00:01", FontSize = 22 },
        new() { Kind = DrawKind.UiInput, Color = Color4.White, Rect = new ScreenRect(0, 40, 90, 20), Text = "", FontSize = 18, Focused = true },
    ];

    public static TheoryData<string> Changes => ["timer text", "first item turns under the rest", "last item gone", "item added", "window resized", "caret blinks"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void AStillFrameIsSkipped_AndAnyChangeIsPresentedInTheFrameItHappens(string change)
    {
        var gate = new PresentGate();
        // A new gate has no earlier frame to compare with, so the first call must present.
        Assert.True(gate.ShouldPresent(List(), View, caretShown: true, now: 0));
        Assert.False(gate.ShouldPresent(List(), View, caretShown: true, now: 0.01));

        var items = List();
        var view = View;
        var caret = true;
        // Each case alters one input. A name without a case would leave the frame unchanged and
        // fail the assertion after the switch.
        switch (change)
        {
            case "timer text":
                items[1] = items[1] with { Text = "00:02" };
                break;
            case "first item turns under the rest":
                // The items after this one stay equal, so comparing only the end of the list would
                // miss the change.
                items[0] = items[0] with { Rotation = 0.5f };
                break;
            case "last item gone":
                items.RemoveAt(2);
                break;
            case "item added":
                items.Add(items[0] with { Center = new Vector2(3, 3) });
                break;
            case "window resized":
                view = view with { Width = 1000 };
                break;
            case "caret blinks":
                caret = false;
                break;
        }

        Assert.True(gate.ShouldPresent(items, view, caret, now: 0.02));
        // A new size is painted again until raylib's viewport has caught up with it.
        if (change == "window resized")
        {
            // A resize is thus presented three times, at 0.02, 0.021 and 0.022, before the frame
            // at 0.03 is skipped.
            Assert.True(gate.ShouldPresent(items, view, caret, now: 0.021));
            Assert.True(gate.ShouldPresent(items, view, caret, now: 0.022));
        }

        Assert.False(gate.ShouldPresent(items, view, caret, now: 0.03));
    }

    [Fact]
    public void AStillScreenIsStillPresentedOnceInAWhile()
    {
        var gate = new PresentGate();
        var presented = 0;
        // These 901 frames at 300 a second cover 0 to 3 seconds, both ends included.
        for (var f = 0; f <= 300 * 3; f++)
        {
            if (gate.ShouldPresent(List(), View, caretShown: true, now: f / 300.0))
                presented++;
        }

        // The 1 is the first frame, and the cast drops a part interval at the end. A
        // RefreshSeconds of 0.5, for example, would give 1 + 6 = 7.
        Assert.Equal(1 + (int)(3 / PresentGate.RefreshSeconds), presented);
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("window resized")]
    [InlineData("caret blinks")]
    [InlineData("new list")]
    public void AListKeptFromTheLastFrame_IsSkippedUnlessItsViewOrCaretChanged(string change)
    {
        var gate = new PresentGate();
        Assert.True(gate.ShouldPresent(List(), View, caretShown: true, now: 0, listVersion: 7));
        var view = change == "window resized" ? View with { Width = 1000 } : View;
        var caret = change != "caret blinks";
        var items = List();
        if (change == "new list")
            items[1] = items[1] with { Text = "00:02" };
        Assert.Equal(change != "nothing", gate.ShouldPresent(items, view, caret, now: 0.01, listVersion: change == "new list" ? 8 : 7));
        // After a resize either answer is accepted, as the gate may still be repainting. The call
        // stands left of the && so that the gate sees this frame in that case too.
        Assert.False(gate.ShouldPresent(items, view, caret, now: 0.02, listVersion: change == "new list" ? 8 : 7) && change != "window resized");
        // Kept frames go on being presented once in a while.
        Assert.True(gate.ShouldPresent(items, view, caret, now: 0.01 + PresentGate.RefreshSeconds, listVersion: change == "new list" ? 8 : 7));
    }
}
