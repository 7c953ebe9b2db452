/*
 * Feeds SuffixLayerPolicy the changes of one frame after another and checks how many items at the
 * end of the list it keeps as a layer. A Frame says how many items there are, the first that
 * changed and how many at the end stayed the same. Script builds named sequences of frames, Cases
 * gives the state expected after the last one, and the main test plays the frames while checking
 * rules that hold in each. The policy carries its state from call to call, so order matters and
 * each test makes its own.
 */
using Quorvalen.Desktop.Rendering;

namespace Quorvalen.Desktop.Tests;

public sealed class SuffixLayerPolicyTests
{
    // A list of 20 items: a ring at 3 to 6 turning under 13 still panels and texts.
    private const int Items = 20;
    /// <summary>
    /// Items 7 to 19, all that lie after the ring: 20 - 7 = 13.
    /// </summary>
    private const int Panels = 13;
    private const int Build = SuffixLayerPolicy.BuildFrames;

    /// <summary>
    /// Whole marks a frame that is painted whole whatever the policy says, such as after a resize.
    /// </summary>
    private readonly record struct Frame(int Count, int FirstChange, int UnchangedTail, bool Whole = false);

    private static readonly Frame Ring = new(Items, 3, Panels);
    /// <summary>
    /// A first change equal to the count means that nothing changed; the tail is then given as 0
    /// and does not stand for a change at the top.
    /// </summary>
    private static readonly Frame Still = new(Items, Items, 0);

    private static IEnumerable<Frame> Times(Frame frame, int n) => Enumerable.Repeat(frame, n);

    /// <summary>
    /// Once made by the ring, the layer covers items 7 to 19. A change with a tail of 2 falls
    /// inside it and only marks it as changed, but Build such frames in a row whose first change is
    /// 12 leave nothing moving below it, and it is dropped. The layer is counted from the end: 21
    /// items with a tail of 13 keep it, while a new count with a tail of 5 cuts into it and drops
    /// it.
    /// </summary>
    private static IEnumerable<Frame> Script(string name) => name switch
    {
        "the ring turns one frame too few" => Times(Ring, Build - 1),
        "the ring turns" => Times(Ring, Build),
        "the ring turns, then a still frame" => [.. Times(Ring, Build), Still],
        "frames with nothing changed do not count" => [.. Times(Ring, Build - 1), .. Times(Still, 5)],
        "a one-off change near the top" => [.. Times(Ring, Build), new Frame(Items, 18, 1), .. Times(Still, Build)],
        "the top changed within the last frames" => [.. Times(Ring, Build - 1), new Frame(Items, 3, 0), .. Times(Ring, Build - 1)],
        "the top settled after the layer was made" => [.. Times(new Frame(Items, 3, 4), Build), .. Times(Ring, Build)],
        "a caret blinks inside the layer" => [.. Times(Ring, Build), new Frame(Items, 3, 2)],
        "a caret blinks inside the layer, then the ring turns" => [.. Times(Ring, Build), new Frame(Items, 3, 2), Ring],
        "an item is added below the layer" => [.. Times(Ring, Build), new Frame(Items + 1, 3, Panels)],
        "an item is added among the layer's" => [.. Times(Ring, Build), new Frame(Items + 1, 3, 5)],
        "the window is resized" => [.. Times(Ring, Build), new Frame(Items, 0, 0, Whole: true)],
        "only the layer changes, one frame too few" => [.. Times(Ring, Build), .. Times(new Frame(Items, 12, 2), Build - 1)],
        "only the layer changes" => [.. Times(Ring, Build), .. Times(new Frame(Items, 12, 2), Build)],
        _ => throw new ArgumentException(name),
    };

    // The last frame's layer length, whether it was painted whole, and whether the layer changed inside.
    public static TheoryData<string, int, bool, bool> Cases => new()
    {
        { "the ring turns one frame too few", 0, false, false },
        { "the ring turns", Panels, true, false },
        { "the ring turns, then a still frame", Panels, false, false },
        { "frames with nothing changed do not count", 0, false, false },
        { "a one-off change near the top", Panels, false, false },
        { "the top changed within the last frames", 0, false, false },
        { "the top settled after the layer was made", Panels, true, false },
        { "a caret blinks inside the layer", Panels, false, true },
        { "a caret blinks inside the layer, then the ring turns", Panels, false, false },
        { "an item is added below the layer", Panels, false, false },
        { "an item is added among the layer's", 0, true, false },
        { "the window is resized", 0, false, false },
        { "only the layer changes, one frame too few", Panels, false, true },
        { "only the layer changes", 0, true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheLayerHoldsTheItemsThatStayedTheSameOverTheChangesBelowThem(string script, int length, bool paintWhole, bool layerChanged)
    {
        var policy = new SuffixLayerPolicy();
        // The first frame has no last one to compare with.
        policy.Next(Items, 0, 0, whole: true);
        // Counts the frames the policy asked to have painted whole; two are enough for any script,
        // such as making a layer of 4 and then one of 13.
        var madeOrDropped = 0;
        var lastLength = 0;
        foreach (var f in Script(script))
        {
            policy.Next(f.Count, f.FirstChange, f.UnchangedTail, f.Whole);
            // The layering changes only in a frame painted whole (a new view is painted whole anyway).
            if (policy.Length != lastLength && !f.Whole)
                Assert.True(policy.PaintWhole);
            if (policy.PaintWhole)
                madeOrDropped++;
            // A layer is never made over an item that changed in this frame.
            if (policy.Length > lastLength)
                Assert.True(policy.Length <= f.UnchangedTail);
            lastLength = policy.Length;
        }

        Assert.Equal(length, policy.Length);
        Assert.Equal(paintWhole, policy.PaintWhole);
        Assert.Equal(layerChanged, policy.LayerChanged);
        Assert.True(madeOrDropped <= 2, "the layer was made or dropped more often than the script asks");
    }

    [Fact]
    public void ChangesThatComeAfterPausesNeverMakeALayer()
    {
        // A timer under still panels, changing once a second: each change comes after a pause.
        var policy = new SuffixLayerPolicy();
        policy.Next(Items, 0, 0, whole: true);
        for (var i = 0; i < 5 * Build; i++)
        {
            // With steady false the change does not follow directly on the one before, so however
            // many come, they do not add up to the build frames.
            policy.Next(Ring.Count, Ring.FirstChange, Ring.UnchangedTail, whole: false, steady: false);
            Assert.Equal(0, policy.Length);
            Assert.False(policy.PaintWhole);
        }

        // Once the changes come frame after frame, the layer is made after the build frames (the change after the
        // last pause being the first of them).
        for (var i = 0; i < Build - 2; i++)
            policy.Next(Ring.Count, Ring.FirstChange, Ring.UnchangedTail, whole: false, steady: true);
        // The change after the last pause and the loop's Build - 2 make Build - 1, one too few.
        Assert.Equal(0, policy.Length);
        policy.Next(Ring.Count, Ring.FirstChange, Ring.UnchangedTail, whole: false, steady: true);
        Assert.Equal(Panels, policy.Length);
    }

    [Fact]
    public void ALayerIsMadeOnlyWhenItPaysForTheWholeFrameThatMakesIt()
    {
        var asked = new List<int>();
        var policy = new SuffixLayerPolicy();
        policy.Next(Items, 0, 0, whole: true);
        // Twice the frames needed, with a pays that refuses: the policy may ask again, but only
        // about the 13 unchanged items.
        foreach (var f in Times(Ring, 2 * Build))
            policy.Next(f.Count, f.FirstChange, f.UnchangedTail, f.Whole, steady: true, pays: length => { asked.Add(length); return false; });
        Assert.Equal(0, policy.Length);
        Assert.False(policy.PaintWhole);
        Assert.All(asked, length => Assert.Equal(Panels, length));

        // A refusal does not restart the count: the first frame in which pays agrees makes the
        // layer.
        policy.Next(Ring.Count, Ring.FirstChange, Ring.UnchangedTail, whole: false, steady: true, pays: _ => true);
        Assert.Equal(Panels, policy.Length);
        Assert.True(policy.PaintWhole);
    }

    [Fact]
    public void AfterAResetTheLayerIsMadeOnlyOnceTheRingHasTurnedForTheBuildFramesAgain()
    {
        var policy = new SuffixLayerPolicy();
        foreach (var f in Times(Ring, Build))
            policy.Next(f.Count, f.FirstChange, f.UnchangedTail, f.Whole);
        Assert.Equal(Panels, policy.Length);

        policy.Reset();
        Assert.Equal(0, policy.Length);
        for (var i = 0; i < Build; i++)
        {
            Assert.Equal(0, policy.Length);
            // The first frame after the reset is whole and does not count, so the loop brings
            // Build - 1 and the call after it completes them.
            policy.Next(Ring.Count, Ring.FirstChange, Ring.UnchangedTail, whole: i == 0);
        }

        policy.Next(Ring.Count, Ring.FirstChange, Ring.UnchangedTail, whole: false);
        Assert.Equal(Panels, policy.Length);
    }
}
