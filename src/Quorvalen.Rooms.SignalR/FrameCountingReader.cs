using System.Buffers;
using System.IO.Pipelines;

namespace Quorvalen.Rooms.SignalR;

/// <summary>A connection's inbound pipe that reports each frame the hub has consumed; nothing is copied.</summary>
internal sealed class FrameCountingReader(PipeReader inner, Action<int> framesConsumed) : PipeReader
{
    private readonly FrameCounter counter = new();
    private ReadOnlySequence<byte> lastRead;

    public override async ValueTask<ReadResult> ReadAsync(CancellationToken cancellationToken = default)
    {
        var result = await inner.ReadAsync(cancellationToken).ConfigureAwait(false);
        lastRead = result.Buffer;
        return result;
    }

    public override bool TryRead(out ReadResult result)
    {
        if (!inner.TryRead(out result))
            return false;
        lastRead = result.Buffer;
        return true;
    }

    public override void AdvanceTo(SequencePosition consumed) => AdvanceTo(consumed, consumed);

    public override void AdvanceTo(SequencePosition consumed, SequencePosition examined)
    {
        // What was consumed follows what was consumed before, so the counter sees the stream in order.
        var frames = counter.Count(lastRead.Slice(lastRead.Start, consumed));
        lastRead = default;
        inner.AdvanceTo(consumed, examined);
        if (frames > 0)
            framesConsumed(frames);
    }

    public override void CancelPendingRead() => inner.CancelPendingRead();

    public override void Complete(Exception? exception = null) => inner.Complete(exception);

    public override ValueTask CompleteAsync(Exception? exception = null) => inner.CompleteAsync(exception);
}
