using Microsoft.Extensions.Logging;

namespace Quorvalen.Rooms.Core;

/// <summary>
/// Log lines about one connection's refused input, at most one per interval: a client that sends nothing
/// but bad calls must not fill the server's disk. The refusals in between are counted into the next line.
/// Not thread-safe; the connection's lock guards it.
/// </summary>
internal sealed class RefusalLog(ILogger logger, TimeProvider time, TimeSpan interval, string connectionId)
{
    private long lastLineAt = long.MinValue;
    private int unreported;

    /// <summary>Notes one refusal and logs it, with those held back since the last line, when the interval has passed.</summary>
    public void Note(string code, string what)
    {
        unreported++;
        var now = time.GetTimestamp();
        if (lastLineAt != long.MinValue && time.GetElapsedTime(lastLineAt, now) < interval)
            return;
        lastLineAt = now;
        logger.LogInformation("Connection {Id}: {Count} refused since the last line, latest {Code}: {What}", connectionId, unreported, code, what);
        unreported = 0;
    }
}
