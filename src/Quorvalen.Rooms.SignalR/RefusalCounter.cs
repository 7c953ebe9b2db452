using Microsoft.Extensions.Logging;

namespace Quorvalen.Rooms.SignalR;

/// <summary>
/// Log lines about refused connections or requests, at most one a second with the count of those held back: a
/// crowd knocking must not fill the log. Thread-safe.
/// </summary>
internal sealed class RefusalCounter(ILogger logger, TimeProvider time, string what)
{
    private long lastLine = long.MinValue;
    private int unreported;
    private long total;

    /// <summary>Refusals noted so far.</summary>
    public long Total => Interlocked.Read(ref total);

    public void Note(string reason, string source)
    {
        Interlocked.Increment(ref total);
        Interlocked.Increment(ref unreported);
        var now = time.GetTimestamp();
        var last = Interlocked.Read(ref lastLine);
        if (last != long.MinValue && time.GetElapsedTime(last, now) < TimeSpan.FromSeconds(1))
            return;
        if (Interlocked.CompareExchange(ref lastLine, now, last) != last)
            return;
        logger.LogWarning("{What} refused: {Count} since the last line, latest {Reason} from {Source}",
            what, Interlocked.Exchange(ref unreported, 0), reason, source);
    }
}
