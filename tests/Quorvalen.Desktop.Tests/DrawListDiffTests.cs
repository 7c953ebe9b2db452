/*
 * Feeds DrawListDiff successive lists of draw items and checks which parts of the screen it
 * reports as changed. Each test first compares the same list three times, because the diff asks
 * for whole frames until the view has settled, and only then makes a change. The helpers lay out a
 * small fixed interface and give the rectangles each named change should damage, for the whole
 * screen and for a layer that starts at a given item.
 */
using System.Numerics;
using Quorvalen.Desktop.Rendering;
using Quorvalen.Engine;

namespace Quorvalen.Desktop.Tests;

public sealed class DrawListDiffTests
{
    private static readonly DrawView View = new(1280, 720, Color4.FromHex(0x1B2233), Vector2.Zero, 10f);

    // Every item here is an interface item whose bounds are its rectangle.
    private sealed class RectBounds : IItemBounds
    {
        public PixelRect Of(in DrawItem item, in DrawView view) =>
            PixelRect.Around(item.Rect.X, item.Rect.Y, item.Rect.X + item.Rect.Width, item.Rect.Y + item.Rect.Height, 0);
    }

    /// <summary>
    /// The size is fixed at 40 by 20, which Rect below repeats; the two must stay in step.
    /// </summary>
    private static DrawItem Box(float x, float y, string? text = null) =>
        new() { Kind = text is null ? DrawKind.UiImage : DrawKind.UiText, Color = Color4.White, Rect = new ScreenRect(x, y, 40, 20), Text = text, FontSize = 18 };

    /// <summary>
    /// The tests change items by index: 1 is the timer text, 2 a plain box, 3 the focused input
    /// whose caret blinks, 5 the last text. The gaps between items keep their damage rectangles
    /// apart, so areas can be summed without counting a pixel twice. A new list is built on each
    /// call, so unchanged items are matched by value, not by being the same list.
    /// </summary>
    private static List<DrawItem> List() =>
    [
        Box(0, 0), Box(100, 0, "00:15"), Box(200, 0),
        new() { Kind = DrawKind.UiInput, Color = Color4.White, Rect = new ScreenRect(300, 0, 90, 20), Text = "Ann", FontSize = 18, Focused = true },
        Box(500, 0), Box(600, 0, "PLAY"),
    ];

    private static PixelRect Rect(float x, float y) => PixelRect.Around(x, y, x + 40, y + 20, 0);

    /// <summary>
    /// A moved item damages both the place it left and the place it reached; an added one only its
    /// new place, a removed one only its old. A caret blink repaints the whole input, 90 wide.
    /// </summary>
    private static PixelRect[] Expected(string change) => change switch
    {
        "timer text" => [Rect(100, 0)],
        "item moved" => [Rect(200, 0), Rect(200, 300)],
        "caret blinks" => [new PixelRect(300, 0, 390, 20)],
        "item added in the middle" => [Rect(250, 400)],
        "item gone from the middle" => [Rect(200, 0)],
        "last item gone" => [Rect(600, 0)],
        _ => [],
    };

    // Trailing items the same as the last frame's, matched from the end (never overlapping the unchanged start).
    private static int ExpectedUnchangedTail(string change) => change switch
    {
        "timer text" => 4,
        "item moved" => 3,
        "caret blinks" => 2,
        "item added in the middle" => 3,
        "item gone from the middle" => 3,
        _ => 0,
    };

    public static TheoryData<string> Changes =>
        ["nothing", "timer text", "item moved", "caret blinks", "item added in the middle", "item gone from the middle", "last item gone"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void TheDamageIsWhereChangedItemsWereAndAre_AndNothingElse(string change)
    {
        var expected = Expected(change);
        var diff = new DrawListDiff(new RectBounds());
        // The first frames after a new view are painted whole.
        diff.Compare(List(), View, caretShown: true);
        Assert.True(diff.Whole);
        diff.Compare(List(), View, caretShown: true);
        Assert.True(diff.Whole);
        // The third frame with the same view is the first that may be painted in part, and with
        // nothing changed it has no damage.
        diff.Compare(List(), View, caretShown: true);
        Assert.False(diff.Whole);
        Assert.Equal(0, diff.Damage.Count);

        var items = List();
        var caret = true;
        switch (change)
        {
            case "timer text":
                items[1] = items[1] with { Text = "00:14" };
                break;
            case "item moved":
                items[2] = Box(200, 300);
                break;
            case "caret blinks":
                caret = false;
                break;
            case "item added in the middle":
                items.Insert(3, Box(250, 400));
                break;
            case "item gone from the middle":
                items.RemoveAt(2);
                break;
            case "last item gone":
                items.RemoveAt(5);
                break;
        }

        diff.Compare(items, View, caret);
        Assert.False(diff.Whole);
        var damage = Rects(diff.Damage);
        foreach (var rect in expected)
            Assert.Contains(damage, d => d.Intersect(rect) == rect);
        // With containment checked above, an equal total area means that nothing beyond the
        // expected places is damaged.
        Assert.Equal(expected.Sum(r => r.Area), damage.Sum(r => r.Area));
        // With the timer changed at index 1 of six items, the last four match. With nothing
        // changed, or only the last item gone, the unchanged start already takes in the whole new
        // list, so the tail is 0.
        Assert.Equal(ExpectedUnchangedTail(change), diff.UnchangedTail);
        // Bounds follow the new list's indexes, also after an insertion or removal has shifted
        // them.
        for (var i = 0; i < items.Count; i++)
            Assert.Equal(new RectBounds().Of(items[i], View), diff.Bounds[i]);
    }

    private static List<PixelRect> Rects(IRectList rects)
    {
        var list = new List<PixelRect>();
        for (var i = 0; i < rects.Count; i++)
            list.Add(rects[i]);
        return list;
    }

    // Items from `layerFrom` on are painted through a layer: only their own changes say where it is painted again.
    public static TheoryData<string, int> LayerChanges => new()
    {
        { "caret blinks", 3 },
        { "caret blinks and timer text", 3 },
        { "timer text", 3 },
        { "timer text", 1 },
        { "item moved", 2 },
        { "caret blinks", int.MaxValue },
    };

    /// <summary>
    /// The timer is item 1, so its change counts for a layer starting at 1 but not for one starting
    /// at 3. With int.MaxValue no item belongs to the layer, so even the caret's blink leaves it
    /// undamaged.
    /// </summary>
    private static PixelRect[] ExpectedLayer(string change, int layerFrom) => (change, layerFrom) switch
    {
        ("caret blinks" or "caret blinks and timer text", 3) => [new PixelRect(300, 0, 390, 20)],
        ("timer text", 1) => [Rect(100, 0)],
        ("item moved", 2) => [Rect(200, 0), Rect(200, 300)],
        _ => [],
    };

    [Theory]
    [MemberData(nameof(LayerChanges))]
    public void TheLayerDamageIsWhereItsOwnItemsChanged_NotWhereItemsBelowDid(string change, int layerFrom)
    {
        var expected = ExpectedLayer(change, layerFrom);
        var diff = new DrawListDiff(new RectBounds()) { LayerFrom = layerFrom };
        for (var f = 0; f < 3; f++)
            diff.Compare(List(), View, caretShown: true);
        Assert.Equal(0, diff.LayerDamage.Count);

        var items = List();
        // The combined case matches both this prefix and the suffix below, so it changes the caret
        // and the timer in the same frame.
        var caret = !change.StartsWith("caret blinks", StringComparison.Ordinal);
        if (change.EndsWith("timer text", StringComparison.Ordinal))
            items[1] = items[1] with { Text = "00:14" };
        if (change == "item moved")
            items[2] = Box(200, 300);
        diff.Compare(items, View, caret);

        var layer = Rects(diff.LayerDamage);
        foreach (var rect in expected)
            Assert.Contains(layer, d => d.Intersect(rect) == rect);
        Assert.Equal(expected.Sum(r => r.Area), layer.Sum(r => r.Area));
        // The layer's part lies inside the whole damage.
        foreach (var rect in layer)
            Assert.Contains(Enumerable.Range(0, diff.Damage.Count), i => diff.Damage[i].Intersect(rect) == rect);
    }

    [Fact]
    public void AfterTheViewChanges_FramesArePaintedWholeUntilItHasSettled()
    {
        var diff = new DrawListDiff(new RectBounds());
        for (var f = 0; f < 3; f++)
            diff.Compare(List(), View, caretShown: true);
        Assert.False(diff.Whole);

        // The items stay the same and only the width differs, so the whole repaint can come only
        // from the view. Settling takes two whole frames again, as at the start.
        var resized = View with { Width = 1000 };
        diff.Compare(List(), resized, caretShown: true);
        Assert.True(diff.Whole);
        Assert.Equal(0, diff.FirstChange);
        diff.Compare(List(), resized, caretShown: true);
        Assert.True(diff.Whole);
        diff.Compare(List(), resized, caretShown: true);
        Assert.False(diff.Whole);

        // View and items are unchanged here, so it is Reset alone that makes the next frame whole.
        diff.Reset();
        diff.Compare(List(), resized, caretShown: true);
        Assert.True(diff.Whole);
    }
}
