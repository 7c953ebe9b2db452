namespace Quorvalen.MatchBench;

/// <summary>
/// A clock that moves only when the bench steps it, read without a lock: the room service and clients of games
/// stepped on the manual clock keep the game's time, so their send interval and ping run in game seconds.
/// </summary>
public sealed class SteppedClock : TimeProvider
{
    private long ticks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => ticks;

    public override DateTimeOffset GetUtcNow() => DateTimeOffset.UnixEpoch.AddTicks(ticks);

    // The in-memory path sends on the frame's dispatch and needs no timers; a timer here would run on the wall clock.
    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
        throw new NotSupportedException("A stepped clock has no timers.");

    public void Advance(TimeSpan by) => ticks += by.Ticks;
}
