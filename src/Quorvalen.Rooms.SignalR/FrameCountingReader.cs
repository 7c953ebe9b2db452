using System.Buffers;
using System.IO.Pipelines;

namespace Quorvalen.Rooms.SignalR;

/// <summary>
/// A connection's inbound pipe that reports each frame the hub has consumed; nothing is copied. Once the
/// connection is closed on our side, whatever still arrives is dropped unread until the client hangs up, so a
/// client cut for flooding cannot keep the server parsing its frames through the closing grace time.
/// </summary>
internal sealed class FrameCountingReader(PipeReader inner, Action<int> framesConsumed, Func<bool> isClosed) : PipeReader
{
    private readonly FrameCounter counter = new();
    private ReadOnlySequence<byte> lastRead;
    private bool handedEmpty;

    public override async ValueTask<ReadResult> ReadAsync(CancellationToken cancellationToken = default)
    {
        var result = await inner.ReadAsync(cancellationToken).ConfigureAwait(false);
        while (isClosed() && !result.IsCompleted && !result.IsCanceled)
        {
            inner.AdvanceTo(result.Buffer.End);
            result = await inner.ReadAsync(cancellationToken).ConfigureAwait(false);
        }
        if (isClosed())
        {
            inner.AdvanceTo(result.Buffer.End);
            handedEmpty = true;
            return new ReadResult(ReadOnlySequence<byte>.Empty, result.IsCanceled, result.IsCompleted);
        }
        lastRead = result.Buffer;
        return result;
    }

    public override bool TryRead(out ReadResult result)
    {
        if (isClosed())
        {
            result = default;
            return false;
        }
        if (!inner.TryRead(out result))
            return false;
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
        // What was consumed follows what was consumed before, so the counter sees the stream in order.
        var taken = lastRead.Slice(lastRead.Start, consumed);
        var frames = counter.Count(taken);
        lastRead = default;
        inner.AdvanceTo(consumed, examined);
        if (frames > 0)
            framesConsumed(frames);
    }

    public override void CancelPendingRead() => inner.CancelPendingRead();

    public override void Complete(Exception? exception = null) => inner.Complete(exception);

    public override ValueTask CompleteAsync(Exception? exception = null) => inner.CompleteAsync(exception);
}
