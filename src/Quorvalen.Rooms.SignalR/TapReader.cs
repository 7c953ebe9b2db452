using System.Buffers;
using System.IO.Pipelines;
using System.Runtime.CompilerServices;

namespace Quorvalen.Rooms.SignalR;

/// <summary>
/// The reading side of a <see cref="SocketTap"/>: passes everything through until limited, then whatever the
/// allowance holds, then nothing. Nothing more is even looked at: a pipe lets its writer go on once its reader has
/// examined what it holds, so the only way to make the socket push back is not to read the pipe at all. A read
/// then waits until the connection closes (or the read is cancelled).
/// </summary>
internal sealed class TapReader(PipeReader inner, CancellationToken connectionClosed) : PipeReader
{
    private const long Unlimited = long.MaxValue;
    private readonly object sync = new();
    private ReadOnlySequence<byte> lastRead;
    private long allowance = Unlimited;
    private long bytesRead;
    private bool handedEmpty;
    private TaskCompletionSource? wake;
    private bool cancelRequested;

    public long BytesRead => Interlocked.Read(ref bytesRead);

    private bool Stopped => Interlocked.Read(ref allowance) <= 0;

    public void Limit(long bytes)
    {
        // Only the first limit counts: a later one must not give a flooder more.
        Interlocked.CompareExchange(ref allowance, Math.Max(0, bytes), Unlimited);
    }

    // A read waits through a connection's whole silence, so without a pooled box every read would leave one behind
    // to outlive a collection: a quarter of what the server allocated, and old objects for the next collection to scan.
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    public override async ValueTask<ReadResult> ReadAsync(CancellationToken cancellationToken = default)
    {
        if (!Stopped)
        {
            var result = await inner.ReadAsync(cancellationToken).ConfigureAwait(false);
            if (!Stopped || result.IsCompleted || result.IsCanceled)
            {
                lastRead = result.Buffer;
                return result;
            }
            // Stopped while waiting: leave these bytes unexamined.
            inner.AdvanceTo(result.Buffer.Start);
        }
        return await WaitForEndAsync(cancellationToken).ConfigureAwait(false);
    }

    public override bool TryRead(out ReadResult result)
    {
        if (Stopped || !inner.TryRead(out result))
        {
            result = default;
            return false;
        }
        lastRead = result.Buffer;
        return true;
    }

    public override void AdvanceTo(SequencePosition consumed) => AdvanceTo(consumed, consumed);

    public override void AdvanceTo(SequencePosition consumed, SequencePosition examined)
    {
        if (handedEmpty)
        {
            handedEmpty = false;
            return;
        }
        var taken = lastRead.Slice(lastRead.Start, consumed).Length;
        lastRead = default;
        Interlocked.Add(ref bytesRead, taken);
        if (Interlocked.Read(ref allowance) != Unlimited)
            Interlocked.Add(ref allowance, -taken);
        inner.AdvanceTo(consumed, examined);
    }

    public override void CancelPendingRead()
    {
        // Only a read that waits here needs waking; one passed through is cancelled by the pipe itself.
        lock (sync)
        {
            if (Stopped)
            {
                cancelRequested = true;
                wake?.TrySetResult();
            }
        }
        inner.CancelPendingRead();
    }

    public override void Complete(Exception? exception = null) => inner.Complete(exception);

    public override ValueTask CompleteAsync(Exception? exception = null) => inner.CompleteAsync(exception);

    private async Task<ReadResult> WaitForEndAsync(CancellationToken cancellationToken)
    {
        TaskCompletionSource woken;
        lock (sync)
        {
            if (cancelRequested)
            {
                cancelRequested = false;
                return new ReadResult(ReadOnlySequence<byte>.Empty, isCanceled: true, isCompleted: false);
            }
            woken = wake = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }
        using (connectionClosed.Register(() => woken.TrySetResult()))
        using (cancellationToken.Register(() => woken.TrySetResult()))
            await woken.Task.ConfigureAwait(false);
        cancellationToken.ThrowIfCancellationRequested();
        handedEmpty = true;
        lock (sync)
        {
            wake = null;
            if (cancelRequested && !connectionClosed.IsCancellationRequested)
            {
                cancelRequested = false;
                return new ReadResult(ReadOnlySequence<byte>.Empty, isCanceled: true, isCompleted: false);
            }
        }
        return new ReadResult(ReadOnlySequence<byte>.Empty, isCanceled: false, isCompleted: true);
    }
}
