using System.Buffers;
using System.IO.Pipelines;
using System.Runtime.CompilerServices;

namespace Quorvalen.Rooms.SignalR;

/// <summary>
/// A connection's inbound pipe that counts each frame and byte as it arrives, before the hub parses any of it, so
/// that a client past its rates is closed before its surplus is read; nothing is copied. Once the connection is
/// closed on our side, whatever still arrives is dropped unread (the buffers between here and the socket do not
/// push back, so holding it would only pile it up), and the socket itself is read only a little more
/// (<see cref="InboundBudget"/>): a client cut for flooding costs the server nothing through the closing grace time.
/// </summary>
internal sealed class FrameCountingReader(PipeReader inner, InboundBudget budget) : PipeReader
{
    private readonly FrameCounter counter = new();
    private ReadOnlySequence<byte> lastRead;
    private long counted;
    private bool handedEmpty;

    // Pooled for the same reason as the tap's read: each waits through the connection's silence.
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    public override async ValueTask<ReadResult> ReadAsync(CancellationToken cancellationToken = default)
    {
        var result = await inner.ReadAsync(cancellationToken).ConfigureAwait(false);
        if (!budget.IsClosed)
        {
            Count(result.Buffer);
            if (!budget.IsClosed)
            {
                lastRead = result.Buffer;
                return result;
            }
        }
        while (!result.IsCompleted && !result.IsCanceled)
        {
            inner.AdvanceTo(result.Buffer.End);
            result = await inner.ReadAsync(cancellationToken).ConfigureAwait(false);
        }
        inner.AdvanceTo(result.Buffer.End);
        handedEmpty = true;
        return new ReadResult(ReadOnlySequence<byte>.Empty, result.IsCanceled, result.IsCompleted);
    }

    public override bool TryRead(out ReadResult result)
    {
        if (budget.IsClosed || !inner.TryRead(out result))
        {
            result = default;
            return false;
        }
        Count(result.Buffer);
        if (budget.IsClosed)
        {
            inner.AdvanceTo(result.Buffer.End);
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
            // The dropped bytes were given back to the transport already.
            handedEmpty = false;
            return;
        }
        // What was counted but not consumed comes back at the start of the next read.
        counted -= lastRead.Slice(lastRead.Start, consumed).Length;
        lastRead = default;
        inner.AdvanceTo(consumed, examined);
        // By now the hub has read the handshake, and the connection's handler exists.
        budget.Settle();
    }

    public override void CancelPendingRead() => inner.CancelPendingRead();

    public override void Complete(Exception? exception = null) => inner.Complete(exception);

    public override ValueTask CompleteAsync(Exception? exception = null) => inner.CompleteAsync(exception);

    /// <summary>Counts the bytes of <paramref name="buffer"/> not counted before (those after what earlier reads
    /// returned and were left unconsumed).</summary>
    private void Count(ReadOnlySequence<byte> buffer)
    {
        if (buffer.Length <= counted)
            return;
        var fresh = buffer.Slice(counted);
        counted = buffer.Length;
        budget.Arrived(counter.Count(fresh), fresh.Length);
    }
}
