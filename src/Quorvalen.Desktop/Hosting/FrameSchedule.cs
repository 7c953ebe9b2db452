namespace Quorvalen.Desktop.Hosting;

/// <summary>
/// When a window's logic frames are due, and which of them need the game's thread awake at their own time. Every
/// frame is due at its place in the game's frame rate. One that nobody sees (no input came, its picture is not looked
/// at) need not wake the thread: it runs late, back to back with others like it, just before the next frame that is
/// seen, and stands for the time it was due. The logic keeps its rate and its game time, the picture shown is the
/// state it would be anyway, and a still window wakes a few dozen times a second rather than at the full rate.
/// </summary>
internal sealed class FrameSchedule
{
    /// <summary>After a stall longer than this, pacing starts afresh instead of racing to catch up.</summary>
    public const double StallSeconds = 0.25;

    // A frame's due time counts as reached this close before it: sums of intervals are not exact.
    private const double Slack = 1e-9;

    private double nextDue;

    /// <summary>When the next frame not yet taken is due, in seconds of the host's clock.</summary>
    public double NextDue => nextDue;

    /// <summary>Takes the frames due by <paramref name="now"/> at <paramref name="rate"/> a second: none when the
    /// next is not due yet (the host woke early for input), and only one after a stall, from which pacing starts afresh.</summary>
    public DueFrames Take(double now, int rate)
    {
        var interval = 1.0 / rate;
        if (now + Slack < nextDue)
            return new DueFrames(0, nextDue, interval);
        if (now - nextDue > StallSeconds)
        {
            nextDue = now + interval;
            return new DueFrames(1, now, interval);
        }

        var count = (int)Math.Floor((now - nextDue + Slack) * rate) + 1;
        var first = nextDue;
        nextDue = first + count * interval;
        return new DueFrames(count, first, interval);
    }

    /// <summary>When the host must be awake next: for the next frame when <paramref name="everyFrame"/> (input going
    /// on, or anything else that must not wait), else for the first frame due at or after <paramref name="seenAt"/>,
    /// the time at which a frame's picture is next looked at.</summary>
    public double WakeAt(double seenAt, int rate, bool everyFrame)
    {
        if (everyFrame || seenAt <= nextDue)
            return nextDue;
        var frames = Math.Ceiling((seenAt - nextDue - Slack) * rate);
        return nextDue + frames / rate;
    }
}
