using Raylib_cs;

namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// Ends a painted frame and puts it in the window. A frame that painted only its changed rectangles is shown by
/// copying just those rectangles (joined into fewer, <see cref="PresentCopies"/>) from the back buffer to the
/// window (or the whole back buffer, when nothing changed), which leaves the back buffer holding the frame, so the next one paints only its own changes into it.
/// Every other frame, and every frame where the driver cannot copy part of the back buffer, is swapped whole as
/// raylib does; after a swap the back buffer is trusted again only when the driver says it holds the frame just
/// swapped out.
/// </summary>
internal sealed class WindowPresenter
{
    /// <summary>Set to "off" to swap every frame whole (to compare against the partial copies).</summary>
    public const string PartialVariable = "QUORVALEN_PARTIAL_PRESENT";

    private readonly GlxSubBuffer? glx;
    private readonly PresentCopies copies = new();
    private bool backBufferKept;

    private WindowPresenter(GlxSubBuffer? glx) => this.glx = glx;

    /// <summary>Whether frames can be shown in part: the driver can copy part of the back buffer to the window.</summary>
    public bool CopiesParts => glx is not null;

    /// <summary>Whether the last frame was shown by copying rectangles rather than by a swap.</summary>
    public bool LastWasPartial { get; private set; }

    /// <summary>For the window whose GL context is current; copies parts where the driver can, unless turned off by <see cref="PartialVariable"/>.</summary>
    public static WindowPresenter ForCurrentWindow()
    {
        var off = string.Equals(Environment.GetEnvironmentVariable(PartialVariable), "off", StringComparison.OrdinalIgnoreCase);
        return new WindowPresenter(off ? null : GlxSubBuffer.TryOpen());
    }

    /// <summary>Tells <paramref name="renderer"/> whether the back buffer still holds the last frame; call after BeginDrawing, before it paints.</summary>
    public void Prepare(RaylibRenderer renderer)
    {
        renderer.BackBufferKept = backBufferKept;
        // A window whose pixels are not the screen's units (a scaled display) is swapped whole: the rectangles are in screen units.
        renderer.ShowsChangesInPlace = glx is not null
            && Raylib.GetRenderWidth() == Raylib.GetScreenWidth() && Raylib.GetRenderHeight() == Raylib.GetScreenHeight();
    }

    /// <summary>Shows what <paramref name="renderer"/> just painted, then reads the input events (in place of EndDrawing).
    /// With <paramref name="whole"/> (the window's pixels may have been lost) the whole frame goes to the window, not
    /// only its changed parts. <paramref name="eventsWaiting"/> false says that no window event waits to be read, so
    /// the server has not resized the window since raylib last heard of its size.</summary>
    public void Present(RaylibRenderer renderer, bool whole = false, bool eventsWaiting = true)
    {
        var height = Raylib.GetRenderHeight();
        // A window the server has just resized, before raylib has heard of it, is swapped whole: a copy of the size
        // raylib still has would reach outside it. The server tells of a resize by an event, so only with events
        // waiting is it asked for the size (a round trip each time).
        LastWasPartial = renderer.ShowsChangesInPlace && renderer.PaintedChangesOnly
            && (!eventsWaiting || glx!.DrawableSize() == (Raylib.GetRenderWidth(), height));
        if (LastWasPartial && whole)
        {
            // The back buffer holds the whole frame: one copy of all of it, and it stays the back buffer's.
            Rlgl.DrawRenderBatchActive();
            glx!.Copy(new PixelRect(0, 0, Raylib.GetRenderWidth(), height), height);
            backBufferKept = true;
            Raylib.PollInputEvents();
            return;
        }

        if (!LastWasPartial)
        {
            Raylib.EndDrawing();
            backBufferKept = glx is not null && glx.BackBufferAge() == 1;
            return;
        }

        // What EndDrawing does, but with a copy of the changed parts in place of the swap.
        Rlgl.DrawRenderBatchActive();
        var changed = renderer.Changed;
        if (changed.Count == 0)
            glx!.Copy(new PixelRect(0, 0, Raylib.GetRenderWidth(), height), height);
        copies.From(changed);
        for (var i = 0; i < copies.Count; i++)
            glx!.Copy(copies[i], height);
        backBufferKept = true;
        Raylib.PollInputEvents();
    }
}
