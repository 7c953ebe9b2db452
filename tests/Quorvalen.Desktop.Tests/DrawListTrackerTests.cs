/*
 * Checks how a DrawListTracker compares each frame's draw list with what it observed before. A
 * test feeds lists to its own tracker through Observe, then reads FirstChange, the index of the
 * first item that differs (4, the item count, when none does), and StablePrefix, the number of
 * leading items that have stayed the same long enough. The tracker remembers earlier frames, so
 * the order of the Observe calls is part of each case. List builds its items anew on each call, so
 * equal lists must be recognised by content.
 */
using System.Numerics;
using Quorvalen.Desktop.Rendering;
using Quorvalen.Engine;

namespace Quorvalen.Desktop.Tests;

public sealed class DrawListTrackerTests
{
    private static readonly DrawView View = new(1280, 720, Color4.FromHex(0x1B2233), Vector2.Zero, 10f);

    /// <summary>
    /// The order matters, because the tests address these items by index, and the only focused
    /// input must be item 3 for the caret test to hold.
    /// </summary>
    private static DrawItem[] List() =>
    [
        new() { Kind = DrawKind.WorldSprite, Color = Color4.White, Center = new Vector2(1, 2), Size = Vector2.One },
        new() { Kind = DrawKind.UiImage, Color = Color4.White, Rect = new ScreenRect(10, 10, 50, 20) },
        new() { Kind = DrawKind.UiText, Color = Color4.White, Rect = new ScreenRect(10, 10, 50, 20), Text = "TURN 1", FontSize = 22 },
        new() { Kind = DrawKind.UiInput, Color = Color4.White, Rect = new ScreenRect(0, 40, 90, 20), Text = "", FontSize = 18, Focused = true, Placeholder = "name" },
    ];

    public static TheoryData<string, int> Changes => new()
    {
        { "sprite colour", 0 },
        { "rect", 1 },
        { "text", 2 },
        { "font size", 2 },
        { "placeholder", 3 },
        { "one item fewer", 3 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangedItemIsTheFirstChangeAndEndsTheStablePrefixThere(string change, int index)
    {
        var tracker = new DrawListTracker();
        // Makes all four items stable first; without the assert after the loop, a tracker stuck at
        // a prefix of 0 would pass the sprite colour case.
        for (var i = 0; i < 3; i++)
            tracker.Observe(List(), View, caretShown: true);
        Assert.Equal(4, tracker.StablePrefix);

        var items = List();
        switch (change)
        {
            case "sprite colour": items[0].Color = Color4.Clear; break;
            case "rect": items[1].Rect = new ScreenRect(11, 10, 50, 20); break;
            // Built at run time and as long as "TURN 1", so only the last character tells the two
            // apart.
            case "text": items[2].Text = string.Concat("TURN ", "2"); break;
            case "font size": items[2].FontSize = 23; break;
            case "placeholder": items[3].Placeholder = "your name"; break;
            case "one item fewer": items = items[..3]; break;
        }

        tracker.Observe(items, View, caretShown: true);
        Assert.Equal(index, tracker.FirstChange);
        Assert.Equal(index, tracker.StablePrefix);
    }

    [Fact]
    public void AnItemCountsAsStableOnlyAfterStayingTheSameForTheStableFrames()
    {
        var tracker = new DrawListTracker();
        tracker.Observe(List(), View, caretShown: true);
        Assert.Equal(0, tracker.StablePrefix);

        var changed = List();
        changed[2].Text = "TURN 2";
        tracker.Observe(changed, View, caretShown: true);
        var stableAfter = new List<int>();
        for (var i = 0; i < DrawListTracker.StableFrames; i++)
        {
            tracker.Observe(changed, View, caretShown: true);
            stableAfter.Add(tracker.StablePrefix);
        }

        Assert.Equal(4, tracker.FirstChange);
        // Items 0 and 1 have been the same since the first list, while item 2 changed one frame
        // ago and ends the prefix, holding back the unchanged item 3 as well.
        Assert.Equal(2, stableAfter[0]);
        Assert.Equal(4, stableAfter[^1]);
    }

    [Fact]
    public void AnotherViewChangesEverythingAndAnEqualOneNothing()
    {
        var tracker = new DrawListTracker();
        tracker.Observe(List(), View, caretShown: true);
        tracker.Observe(List(), View with { Width = 1000 }, caretShown: true);
        Assert.Equal(0, tracker.FirstChange);
        tracker.Observe(List(), View with { Width = 1000 }, caretShown: true);
        Assert.Equal(4, tracker.FirstChange);
        tracker.Observe(List(), View with { Width = 1000, CameraCenter = new Vector2(0, 0.5f) }, caretShown: true);
        Assert.Equal(0, tracker.FirstChange);
    }

    [Fact]
    public void TheCaretBlinkChangesOnlyAFocusedField()
    {
        var tracker = new DrawListTracker();
        tracker.Observe(List(), View, caretShown: true);
        tracker.Observe(List(), View, caretShown: false);
        Assert.Equal(3, tracker.FirstChange);

        // With the caret hidden, a focused and an unfocused field compare as equal, so losing
        // focus here gives 4, not 3.
        var unfocused = List();
        unfocused[3].Focused = false;
        tracker.Observe(unfocused, View, caretShown: false);
        Assert.Equal(4, tracker.FirstChange);
        tracker.Observe(unfocused, View, caretShown: true);
        Assert.Equal(4, tracker.FirstChange);
    }
}
