namespace Quorvalen.FaultProxy.Forwarding;

/// <summary>
/// The faults of one listener: a stall that holds every byte both ways, a time during which new connections are
/// refused, and a latency added to every byte. Forwarders ask it when a chunk may go; a change wakes them at once.
/// </summary>
public sealed class FaultGate
{
    private readonly TimeProvider time;
    private readonly Lock sync = new();
    private DateTimeOffset stallUntil = DateTimeOffset.MinValue;
    private DateTimeOffset refuseUntil = DateTimeOffset.MinValue;
    private TimeSpan latency;
    private TaskCompletionSource changed = NewSignal();

    public FaultGate(TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(time);
        this.time = time;
    }

    /// <summary>Whether a connection arriving now is refused.</summary>
    public bool IsRefusing => time.GetUtcNow() < Read(() => refuseUntil);

    /// <summary>Holds everything both ways for <paramref name="duration"/> from now (zero or less ends a stall).</summary>
    public void StallFor(TimeSpan duration) => Change(() => stallUntil = Deadline(duration));

    /// <summary>Refuses new connections for <paramref name="duration"/> from now (zero or less ends a refusal).</summary>
    public void RefuseFor(TimeSpan duration) => Change(() => refuseUntil = Deadline(duration));

    /// <summary>Delays every byte by <paramref name="delay"/> in each direction, from the time it arrived.</summary>
    public void SetLatency(TimeSpan delay) => Change(() => latency = delay > TimeSpan.Zero ? delay : TimeSpan.Zero);

    /// <summary>Ends every fault.</summary>
    public void Clear() => Change(() =>
    {
        stallUntil = DateTimeOffset.MinValue;
        refuseUntil = DateTimeOffset.MinValue;
        latency = TimeSpan.Zero;
    });

    /// <summary>What is in force now.</summary>
    public GateState State()
    {
        var now = time.GetUtcNow();
        lock (sync)
            return new GateState(Left(stallUntil, now), Left(refuseUntil, now), latency);
    }

    /// <summary>
    /// Completes when a chunk that arrived at <paramref name="arrived"/> may be forwarded: once no stall holds it and
    /// the latency since its arrival has passed.
    /// </summary>
    public async Task WaitForwardableAsync(DateTimeOffset arrived, CancellationToken cancel)
    {
        while (true)
        {
            DateTimeOffset due;
            Task change;
            lock (sync)
            {
                due = stallUntil > arrived + latency ? stallUntil : arrived + latency;
                change = changed.Task;
            }

            var wait = due - time.GetUtcNow();
            if (wait <= TimeSpan.Zero)
                return;
            using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            var delay = Task.Delay(wait, time, stop.Token);
            await Task.WhenAny(delay, change).ConfigureAwait(false);
            stop.Cancel();
            cancel.ThrowIfCancellationRequested();
        }
    }

    private static TimeSpan Left(DateTimeOffset until, DateTimeOffset now) => until > now ? until - now : TimeSpan.Zero;

    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    private DateTimeOffset Deadline(TimeSpan duration) =>
        duration > TimeSpan.Zero ? time.GetUtcNow() + duration : DateTimeOffset.MinValue;

    private T Read<T>(Func<T> read)
    {
        lock (sync)
            return read();
    }

    private void Change(Action change)
    {
        TaskCompletionSource woken;
        lock (sync)
        {
            change();
            woken = changed;
            changed = NewSignal();
        }

        woken.TrySetResult();
    }
}
