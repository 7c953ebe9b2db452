using System.Threading.Tasks.Sources;

namespace Quorvalen.Game.Rooms.Client;

/// <summary>
/// What wakes one send loop: the game thread saying something waits (<see cref="Set"/>), or the loop's own timer.
/// Waiting on it allocates nothing, so a loop that sends 30 times a second costs the heap nothing per message.
/// One loop waits at a time; any thread may set it. A loop woken by the game is resumed on the thread pool,
/// never on the game thread. A set that comes before the loop may send again only arms the timer for that moment,
/// so the loop wakes once per message instead of waking to wait again.
/// </summary>
internal sealed class SendSignal : IValueTaskSource, IThreadPoolWorkItem, IDisposable
{
    /// <summary>How much earlier than asked the timer may end a wait (its millisecond rounding).</summary>
    public static readonly TimeSpan Tolerance = TimeSpan.FromMilliseconds(2);
    private readonly object gate = new();
    private readonly TimeProvider time;
    private readonly ITimer timer;
    private ManualResetValueTaskSourceCore<bool> core;
    private Mode mode;
    private bool pending;
    private long dueAt;
    private long sendableAt;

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

        // A set came before the loop may send: the timer wakes it then, or an urgent set at once.
        Deferred,
    }

    /// <summary>Whether the last wait ended at the moment given to <see cref="WaitAsync"/> as the earliest to send, after a
    /// set that came before it: the loop may send at once.</summary>
    public bool WokeWhenSendable { get; private set; }

    /// <summary>Something waits: wakes a loop waiting in <see cref="WaitAsync"/>, or makes its next wait return at once. A set
    /// that is not <paramref name="urgent"/> and comes before the wait's earliest time to send wakes the loop at that time.</summary>
    public void Set(bool urgent = false)
    {
        lock (gate)
        {
            if (mode == Mode.Deferred)
            {
                if (!urgent)
                    return;
            }
            else if (mode != Mode.WaitingForSet)
            {
                pending = true;
                return;
            }
            else if (!urgent && time.GetElapsedTime(time.GetTimestamp(), sendableAt) is var untilSendable && untilSendable > TimeSpan.Zero)
            {
                // One reading of the clock: a second one may already be past the moment, and a timer takes no
                // time in the past.
                mode = Mode.Deferred;
                dueAt = sendableAt;
                timer.Change(untilSendable, Timeout.InfiniteTimeSpan);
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
    /// <paramref name="timeout"/>, whichever is first; a set before <paramref name="sendableAfter"/> (from now) that is not
    /// urgent completes it only then.</summary>
    public ValueTask WaitAsync(TimeSpan timeout, TimeSpan sendableAfter = default)
    {
        lock (gate)
        {
            WokeWhenSendable = false;
            if (pending)
            {
                pending = false;
                return ValueTask.CompletedTask;
            }
            var wait = Arm(Mode.WaitingForSet, timeout);
            sendableAt = time.GetTimestamp() + (long)(sendableAfter.TotalSeconds * time.TimestampFrequency);
            return wait;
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
            var matches = mode == from || (timerFired && mode is Mode.Delaying or Mode.Deferred);
            if (!matches)
                return;
            // A timer armed for an earlier wait may still fire late, into this one: only its own due time ends a
            // wait (within the timer's millisecond rounding), else it is armed again for the rest.
            if (timerFired && time.GetElapsedTime(time.GetTimestamp(), dueAt) is var left && left > Tolerance)
            {
                timer.Change(left, Timeout.InfiniteTimeSpan);
                return;
            }
            WokeWhenSendable = timerFired && mode == Mode.Deferred;
            mode = Mode.Idle;
        }
        // Outside the lock: the loop goes on inline, here on the pool or the timer's thread.
        core.SetResult(true);
    }
}
