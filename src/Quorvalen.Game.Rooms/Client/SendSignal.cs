using System.Threading.Tasks.Sources;

namespace Quorvalen.Rooms.Client;

/// <summary>
/// What wakes one send loop: the game thread saying something waits (<see cref="Set"/>), or the loop's own timer.
/// Waiting on it allocates nothing, so a loop that sends 30 times a second costs the heap nothing per message.
/// One loop waits at a time; any thread may set it. A loop woken by the game is resumed on the thread pool,
/// never on the game thread.
/// </summary>
internal sealed class SendSignal : IValueTaskSource, IThreadPoolWorkItem, IDisposable
{
    private static readonly TimeSpan Tolerance = TimeSpan.FromMilliseconds(2);
    private readonly object gate = new();
    private readonly TimeProvider time;
    private readonly ITimer timer;
    private ManualResetValueTaskSourceCore<bool> core;
    private Mode mode;
    private bool pending;
    private long dueAt;

    /// <summary>A signal that is set already, so that what was queued before the loop began goes out at once.</summary>
    public SendSignal(TimeProvider time)
    {
        this.time = time;
        pending = true;
        timer = time.CreateTimer(static s => ((SendSignal)s!).OnTimer(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    private enum Mode
    {
        Idle,
        WaitingForSet,
        Waking,
        Delaying,
    }

    /// <summary>Something waits: wakes a loop waiting in <see cref="WaitAsync"/>, or makes its next wait return at once.</summary>
    public void Set()
    {
        lock (gate)
        {
            if (mode != Mode.WaitingForSet)
            {
                pending = true;
                return;
            }
            mode = Mode.Waking;
        }
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Forgets a set that has not woken anyone: what it announced is about to be taken.</summary>
    public void Drain()
    {
        lock (gate)
            pending = false;
    }

    /// <summary>Completes at the next <see cref="Set"/> (at once if one came since the last wait) or after
    /// <paramref name="timeout"/>, whichever is first.</summary>
    public ValueTask WaitAsync(TimeSpan timeout)
    {
        lock (gate)
        {
            if (pending)
            {
                pending = false;
                return ValueTask.CompletedTask;
            }
            return Arm(Mode.WaitingForSet, timeout);
        }
    }

    /// <summary>Completes after <paramref name="delay"/>; sets meanwhile are kept for the next wait.</summary>
    public ValueTask DelayAsync(TimeSpan delay)
    {
        lock (gate)
            return Arm(Mode.Delaying, delay);
    }

    public void Dispose() => timer.Dispose();

    void IThreadPoolWorkItem.Execute() => Complete(Mode.Waking, timerFired: false);

    void IValueTaskSource.GetResult(short token) => core.GetResult(token);

    ValueTaskSourceStatus IValueTaskSource.GetStatus(short token) => core.GetStatus(token);

    void IValueTaskSource.OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
        core.OnCompleted(continuation, state, token, flags);

    private ValueTask Arm(Mode waitMode, TimeSpan after)
    {
        core.Reset();
        mode = waitMode;
        dueAt = time.GetTimestamp() + (long)(after.TotalSeconds * time.TimestampFrequency);
        timer.Change(after, Timeout.InfiniteTimeSpan);
        return new ValueTask(this, core.Version);
    }

    private void OnTimer() => Complete(Mode.WaitingForSet, timerFired: true);

    private void Complete(Mode from, bool timerFired)
    {
        lock (gate)
        {
            var matches = mode == from || (timerFired && mode == Mode.Delaying);
            if (!matches)
                return;
            // A timer armed for an earlier wait may still fire late, into this one: only its own due time ends a
            // wait (within the timer's millisecond rounding), else it is armed again for the rest.
            if (timerFired && time.GetElapsedTime(time.GetTimestamp(), dueAt) > Tolerance)
            {
                timer.Change(time.GetElapsedTime(time.GetTimestamp(), dueAt), Timeout.InfiniteTimeSpan);
                return;
            }
            mode = Mode.Idle;
        }
        // Outside the lock: the loop goes on inline, here on the pool or the timer's thread.
        core.SetResult(true);
    }
}
