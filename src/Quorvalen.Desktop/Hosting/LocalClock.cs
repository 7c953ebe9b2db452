namespace Quorvalen.Desktop.Hosting;

/// <summary>
/// The local time of a <see cref="TimeProvider"/>, as its <see cref="TimeProvider.GetLocalNow"/> gives it, with the time
/// zone's offset looked up once a minute instead of at every read: the game reads the local minute every frame, and
/// the zone's rules cost more than the rest of that frame's reading. A zone's offset changes only at the start of a
/// minute, so the one found holds until the next; a clock set back looks again.
/// </summary>
internal sealed class LocalClock(TimeProvider time)
{
    private long minuteStart = long.MaxValue;
    private TimeSpan offset;

    /// <summary>The local time now.</summary>
    public DateTime Now()
    {
        var utc = time.GetUtcNow();
        var ticks = utc.UtcTicks;
        if (ticks < minuteStart || ticks - minuteStart >= TimeSpan.TicksPerMinute)
        {
            offset = time.LocalTimeZone.GetUtcOffset(utc);
            minuteStart = ticks - ticks % TimeSpan.TicksPerMinute;
        }

        return utc.ToOffset(offset).DateTime;
    }
}
