namespace Quorvalen.Rooms.Core;

/// <summary>A rate limit with a burst allowance: refills at a steady rate up to its capacity.</summary>
internal sealed class TokenBucket
{
    private readonly TimeProvider time;
    private readonly double perSecond;
    private readonly double capacity;
    private double tokens;
    private long lastTicks;

    public TokenBucket(double perSecond, int burst, TimeProvider time)
    {
        this.time = time;
        this.perSecond = perSecond;
        capacity = Math.Max(1, burst);
        tokens = capacity;
        lastTicks = time.GetTimestamp();
    }

    /// <summary>Takes <paramref name="count"/> tokens; false when that would go past the limit. Not thread-safe.</summary>
    public bool TryTake(int count)
    {
        if (perSecond <= 0)
            return true;
        var now = time.GetTimestamp();
        tokens = Math.Min(capacity, tokens + (now - lastTicks) * perSecond / time.TimestampFrequency);
        lastTicks = now;
        if (tokens < count)
            return false;
        tokens -= count;
        return true;
    }
}
