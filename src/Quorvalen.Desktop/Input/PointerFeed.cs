using Quorvalen.Engine;

namespace Quorvalen.Desktop.Input;

/// <summary>
/// Turns the window's pointer into engine events. With a button source, every press and release comes from it at the
/// position where it happened (a move and a click between two frames, two clicks in one frame); the frame's sampled
/// edges are only the fallback without one (or until it has been heard from), since sampling misses a press and
/// release that fall between two samples.
/// Losing the focus ends a press in progress without a click.
/// </summary>
internal sealed class PointerFeed(IPointerButtonSource? buttons)
{
    private readonly List<PointerButtonEvent> taken = [];
    private System.Numerics.Vector2 lastPointer = new(float.NaN);
    private bool focused;
    private bool held;
    private bool sourceHeard;

    /// <summary>True while a press given to the engine has not been released or cancelled.</summary>
    public bool Held => held;

    /// <summary>Feeds one frame's pointer to <paramref name="input"/>; true when anything was fed.</summary>
    public bool Feed(InputSystem input, PointerFrame frame)
    {
        var any = false;
        if (focused && !frame.Focused && held)
        {
            input.Enqueue(new InputEvent(InputEventKind.PointerCancel));
            held = false;
            any = true;
        }

        focused = frame.Focused;
        if (frame.Position != lastPointer)
        {
            lastPointer = frame.Position;
            input.Enqueue(new InputEvent(InputEventKind.PointerMove, frame.Position));
            any = true;
        }

        if (buttons is null)
            return FeedSampled(input, frame) || any;

        taken.Clear();
        buttons.TakeButtonEvents(taken);
        // Until the source has reported a button of its own, a server that accepted the watch but sends nothing
        // would leave the game deaf: the sampled edges serve. The source sees each event no later than the
        // sampling does, so the first one it reports is never one the sampling gave already.
        if (!sourceHeard)
        {
            if (taken.Count == 0)
                return FeedSampled(input, frame) || any;
            sourceHeard = true;
        }

        for (var i = 0; i < taken.Count; i++)
        {
            var e = taken[i];
            // A release whose press was cancelled, or never given to the engine, belongs to no press.
            if (!e.Down && !held)
                continue;
            held = e.Down;
            input.Enqueue(new InputEvent(e.Down ? InputEventKind.PointerDown : InputEventKind.PointerUp, e.Position));
            // The sampled position may lag the button's: the next frame moves the pointer on from here.
            lastPointer = e.Position;
            any = true;
        }

        return any;
    }

    private bool FeedSampled(InputSystem input, PointerFrame frame)
    {
        var any = false;
        if (frame.Pressed)
        {
            input.Enqueue(new InputEvent(InputEventKind.PointerDown, frame.Position));
            held = true;
            any = true;
        }

        if (frame.Released && held)
        {
            input.Enqueue(new InputEvent(InputEventKind.PointerUp, frame.Position));
            held = false;
            any = true;
        }

        return any;
    }
}
