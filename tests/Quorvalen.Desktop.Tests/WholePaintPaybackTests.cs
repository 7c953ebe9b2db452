using Quorvalen.Desktop.Rendering;

namespace Quorvalen.Desktop.Tests;

public sealed class WholePaintPaybackTests
{
    private const double Look = 1.0 / 60;
    private static readonly PixelRect Screen = new(0, 0, 1280, 720);

    private sealed class Rects(params PixelRect[] rects) : IRectList
    {
        public int Count => rects.Length;

        public PixelRect this[int index] => rects[index];
    }

    private static WholePaintPayback After(params (double At, bool Changed)[] frames)
    {
        var payback = new WholePaintPayback();
        foreach (var (at, changed) in frames)
            payback.Note(at, changed);
        return payback;
    }

    // Whether the last frame's changes came right after the ones before, and whether the changes count as an animation.
    public static TheoryData<string, bool, bool> Cadences => new()
    {
        { "a ring turning at 30 a second", true, true },
        { "an animation with one late frame", true, true },
        { "a timer changing once a second", false, false },
        { "two changes in a row", true, false },
        { "an animation that stopped a second ago", false, false },
    };

    private static (double, bool)[] Cadence(string name) => name switch
    {
        "a ring turning at 30 a second" => [.. Enumerable.Range(0, 10).Select(i => (i * 2 * Look, true))],
        "an animation with one late frame" => [(0, true), (Look, true), (2 * Look, true), (7 * Look, true)],
        "a timer changing once a second" => [.. Enumerable.Range(0, 10).Select(i => ((double)i, true))],
        "two changes in a row" => [(0, true), (Look, true)],
        "an animation that stopped a second ago" => [(0, true), (Look, true), (2 * Look, true), (3 * Look, true), (1 + 3 * Look, false), (2, true)],
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Cadences))]
    public void ChangesCountAsAnAnimationOnlyWhenTheyComeFrameAfterFrame(string cadence, bool steady, bool animating)
    {
        var payback = After(Cadence(cadence));
        Assert.Equal(steady, payback.Steady);
        Assert.Equal(animating, payback.Animating);
    }

    [Fact]
    public void AStillFrameBetweenChangesOfAnAnimationDoesNotEndIt()
    {
        var payback = After((0, true), (Look, true), (2 * Look, false), (3 * Look, true));
        Assert.True(payback.Animating);
    }

    [Fact]
    public void NothingPaysForAWholePaintWhileTheChangesComeOnceASecond()
    {
        // Items that cover the whole damage many times over, under a timer's change.
        var bounds = Enumerable.Repeat(new PixelRect(0, 0, 100, 100), 50).ToArray();
        var damage = new Rects(new PixelRect(0, 0, 100, 100));
        var payback = After([.. Enumerable.Range(0, 10).Select(i => ((double)i, true))]);
        Assert.False(payback.Pays(bounds, 0, 50, damage, Screen, laidOver: false));
        Assert.False(payback.Pays(bounds, 0, 50, damage, Screen, laidOver: true));
    }

    [Fact]
    public void AnAnimationPaysForSparingItsItemsOnlyWhenTheyAddUpToAWholePaint()
    {
        var animating = After([.. Enumerable.Range(0, 5).Select(i => (i * Look, true))]);
        var damage = new Rects(new PixelRect(0, 0, 400, 400));
        // A full-screen backdrop, then 20 panels over the changed area, then one small text over it.
        PixelRect[] bounds = [Screen, .. Enumerable.Repeat(new PixelRect(0, 0, 400, 400), 20), new PixelRect(10, 10, 40, 30)];
        var whole = Screen.Area + Screen.Area + 20 * 400 * 400 + 30 * 20;

        // Sparing the 20 panels: 20 x (160,000 + one piece) a frame, well over a whole paint in 16 frames.
        Assert.True(animating.Pays(bounds, 1, 21, damage, Screen, laidOver: false));
        Assert.True(20 * (400 * 400 + WholePaintPayback.PixelsPerPiece) * WholePaintPayback.PaybackFrames >= whole);
        // Sparing only the text: far too little.
        Assert.False(animating.Pays(bounds, 21, 22, damage, Screen, laidOver: false));
        // One panel laid over from a layer spares nothing: the layer's pixels are the panel's.
        Assert.False(animating.Pays(bounds, 20, 21, damage, Screen, laidOver: true));
        // Items that miss the damage spare nothing at all.
        Assert.False(animating.Pays([Screen, .. Enumerable.Repeat(new PixelRect(800, 500, 1200, 700), 20)], 1, 21, damage, Screen, laidOver: false));
    }
}
