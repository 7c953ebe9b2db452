using Microsoft.Extensions.Time.Testing;

namespace Quorvalen.FaultProxy.Tests.Support;

/// <summary>A fake clock that also tells when code under test starts waiting on it, so a test knows that a
/// forwarder is holding its bytes before it looks for them.</summary>
public sealed class SteppedClock : FakeTimeProvider
{
    private readonly SemaphoreSlim armed = new(0);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = base.CreateTimer(callback, state, dueTime, period);
        if (dueTime != Timeout.InfiniteTimeSpan)
            armed.Release();
        return timer;
    }

    /// <summary>Completes once a timer has been armed since the last call (at once if one was already).</summary>
    public Task TimerArmedAsync() => armed.WaitAsync().WaitAsync(Guard.Limit);

    /// <summary>Forgets the timers armed so far.</summary>
    public void ForgetArmed()
    {
        while (armed.Wait(0))
        {
        }
    }
}
