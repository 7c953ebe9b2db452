using Microsoft.Extensions.Time.Testing;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests;

/// <summary>
/// What wakes the send loop. A call queued before the loop may send again wakes it once, when it may send (not at
/// once, to wait again); an operation or a close wakes it at once; a set after that moment wakes it at once too.
/// </summary>
public sealed class SendSignalTests
{
    private static readonly TimeSpan Interval = TimeSpan.FromSeconds(1.0 / 30);
    private static readonly TimeSpan PingInterval = TimeSpan.FromSeconds(1.5);

    public static TheoryData<string, int, bool, int?, bool> Cases => new()
    {
        // what, set after ms, urgent, woken at ms (null: at once, on the pool), woken when sendable
        { "a call before the interval is over", 10, false, 33, true },
        { "a call just before it", 32, false, 33, true },
        { "an operation before it", 10, true, null, false },
        { "a call after it", 40, false, null, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ASet_WakesTheLoop_AtOnceOrWhenItMaySend(string what, int setAtMs, bool urgent, int? wokenAtMs, bool whenSendable)
    {
        var clock = new FakeTimeProvider();
        using var signal = new SendSignal(clock);
        // The signal starts set, so that what was queued before the loop began goes out at once.
        Assert.True(signal.WaitAsync(PingInterval, Interval).IsCompleted);

        var wait = signal.WaitAsync(PingInterval, Interval).AsTask();
        clock.Advance(TimeSpan.FromMilliseconds(setAtMs));
        Assert.False(wait.IsCompleted, what);
        signal.Set(urgent);
        if (wokenAtMs is int at)
        {
            clock.Advance(TimeSpan.FromMilliseconds(at - setAtMs - 1));
            Assert.False(wait.IsCompleted, $"{what}: woken before it may send");
            // A second call in the meantime changes nothing.
            signal.Set();
            Assert.False(wait.IsCompleted, what);
            clock.Advance(TimeSpan.FromMilliseconds(1.5));
            Assert.True(wait.IsCompleted, $"{what}: not woken when it may send");
        }
        else
        {
            Pump.Wait(() => wait.IsCompleted);
        }

        Assert.Equal(whenSendable, signal.WokeWhenSendable);
    }

    [Fact]
    public void AnOperationAfterAHeldCall_WakesTheLoopAtOnce()
    {
        var clock = new FakeTimeProvider();
        using var signal = new SendSignal(clock);
        Assert.True(signal.WaitAsync(PingInterval, Interval).IsCompleted);
        var wait = signal.WaitAsync(PingInterval, Interval).AsTask();

        clock.Advance(TimeSpan.FromMilliseconds(5));
        signal.Set();
        signal.Set(urgent: true);

        Pump.Wait(() => wait.IsCompleted);
        Assert.False(signal.WokeWhenSendable);
        // The timer armed for the held call does not end the next wait early.
        var next = signal.WaitAsync(PingInterval, Interval).AsTask();
        clock.Advance(TimeSpan.FromMilliseconds(40));
        Assert.False(next.IsCompleted);
    }

    [Fact]
    public void WithNothingQueued_TheLoopWakesAfterAPingInterval()
    {
        var clock = new FakeTimeProvider();
        using var signal = new SendSignal(clock);
        Assert.True(signal.WaitAsync(PingInterval, Interval).IsCompleted);
        var wait = signal.WaitAsync(PingInterval, Interval).AsTask();

        clock.Advance(PingInterval - TimeSpan.FromMilliseconds(10));
        Assert.False(wait.IsCompleted);
        clock.Advance(TimeSpan.FromMilliseconds(10));
        Assert.True(wait.IsCompleted);
        Assert.False(signal.WokeWhenSendable);
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(4, 3)]
    [InlineData(1, 2)]
    public void ACallJustBeforeTheLoopMaySend_OnAClockThatMovesOnBetweenReadings_ArmsNoTimerInThePast(int msBefore, int msPerReading)
    {
        var clock = new CreepingClock();
        using var signal = new SendSignal(clock);
        Assert.True(signal.WaitAsync(PingInterval, Interval).IsCompleted);
        var wait = signal.WaitAsync(PingInterval, Interval).AsTask();
        clock.Advance(Interval - TimeSpan.FromMilliseconds(msBefore + msPerReading - 0.5));

        // A busy machine: each reading of the clock comes a little later than the one before.
        clock.PerReading = TimeSpan.FromMilliseconds(msPerReading);
        signal.Set();
        clock.PerReading = TimeSpan.Zero;
        clock.Advance(TimeSpan.FromMilliseconds(msBefore + 2));

        Pump.Wait(() => wait.IsCompleted);
        Assert.All(clock.DueTimes, due => Assert.True(due >= TimeSpan.Zero || due == Timeout.InfiniteTimeSpan, $"timer armed for {due}"));
    }

    /// <summary>A clock whose readings move on by <see cref="PerReading"/> each, as on a machine that stalls a thread
    /// between two of them; the timers it makes note every time they are armed for.</summary>
    private sealed class CreepingClock : FakeTimeProvider
    {
        private TimeSpan drift;

        public TimeSpan PerReading { get; set; }

        public List<TimeSpan> DueTimes { get; } = [];

        public override long GetTimestamp()
        {
            drift += PerReading;
            return base.GetTimestamp() + (long)(drift.TotalSeconds * TimestampFrequency);
        }

        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
            new NotedTimer(base.CreateTimer(callback, state, dueTime, period), DueTimes);

        private sealed class NotedTimer(ITimer timer, List<TimeSpan> dueTimes) : ITimer
        {
            public bool Change(TimeSpan dueTime, TimeSpan period)
            {
                dueTimes.Add(dueTime);
                return timer.Change(dueTime, period);
            }

            public void Dispose() => timer.Dispose();

            public ValueTask DisposeAsync() => timer.DisposeAsync();
        }
    }
}
