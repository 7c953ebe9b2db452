using Quorvalen.Engine;

namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// Decides which frames the window presents: one whose draw list or view differs from the frame before (so a
/// change reaches the screen in the frame it happens), and otherwise one every <see cref="RefreshSeconds"/>, so a
/// window uncovered on a desktop without a compositor is painted again soon. Game logic runs every frame either way.
/// </summary>
internal sealed class PresentGate
{
    /// <summary>Longest time a still screen goes without being presented.</summary>
    public const double RefreshSeconds = 1.0;

    // A new window size reaches GL's viewport only once raylib has handled the resize event, so the first frames
    // at a new size may be painted against the old one: they are presented again until the size has settled.
    private const int FramesAfterResize = 2;

    private readonly DrawListTracker tracker = new();
    private int lastCount = -1;
    private DrawView lastView;
    private long lastListVersion = -1;
    private bool lastCaretShown;
    private int owed;
    private double lastPresentAt = double.NegativeInfinity;
    private bool wholeOwed;

    /// <summary>The window's pixels may have been lost (uncovered, moved back on screen): the next frame is presented,
    /// and whole (<see cref="TakeWhole"/>), whatever changed in it.</summary>
    public void WindowDisturbed() => wholeOwed = true;

    /// <summary>Whether a whole frame is owed to the window (see <see cref="WindowDisturbed"/>).</summary>
    public bool WholeOwed => wholeOwed;

    /// <summary>Whether the frame about to be presented must go to the window whole; clears it.</summary>
    public bool TakeWhole()
    {
        var owed = wholeOwed;
        wholeOwed = false;
        return owed;
    }

    /// <summary>Takes in this frame (at real time <paramref name="now"/>) and says whether to paint and present it. A
    /// <paramref name="listVersion"/> (<see cref="GameRuntime.DrawListVersion"/>) equal to the last frame's says the
    /// list is the one seen last, so it is not compared again; -1 when not known.</summary>
    public bool ShouldPresent(IReadOnlyList<DrawItem> items, in DrawView view, bool caretShown, double now, long listVersion = -1)
    {
        if (listVersion >= 0 && listVersion == lastListVersion && lastCount == items.Count && view == lastView && caretShown == lastCaretShown)
            tracker.ObserveSame();
        else
            tracker.Observe(items, view, caretShown);
        lastListVersion = listVersion;
        lastCaretShown = caretShown;
        var changed = tracker.FirstChange < items.Count || items.Count != lastCount;
        var resized = lastCount >= 0 && (view.Width != lastView.Width || view.Height != lastView.Height);
        lastCount = items.Count;
        if (resized)
            owed = FramesAfterResize;
        else if (owed > 0 && !changed)
            changed = owed-- > 0;
        lastView = view;
        if (!changed && !wholeOwed && now - lastPresentAt < RefreshSeconds)
            return false;
        lastPresentAt = now;
        return true;
    }
}
