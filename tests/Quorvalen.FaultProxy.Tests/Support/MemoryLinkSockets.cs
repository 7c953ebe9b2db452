using Quorvalen.FaultProxy.Forwarding;

namespace Quorvalen.FaultProxy.Tests.Support;

/// <summary>The two ends of a link in memory: what the client and the target send, and what reaches each.</summary>
public sealed class MemoryLinkSockets : ILinkSockets
{
    private readonly DuplexStream client;
    private readonly DuplexStream target;

    public MemoryLinkSockets()
    {
        client = new DuplexStream(FromClient.ReadSide, ToClient.WriteSide);
        target = new DuplexStream(FromTarget.ReadSide, ToTarget.WriteSide);
    }

    public PipeEnd FromClient { get; } = new();
    public PipeEnd ToClient { get; } = new();
    public PipeEnd FromTarget { get; } = new();
    public PipeEnd ToTarget { get; } = new();

    public Stream Client => client;
    public Stream Target => target;

    /// <summary>Every call of <see cref="Close"/>, with whether it asked for a reset.</summary>
    public List<bool> Closes { get; } = [];

    public void Close(bool reset)
    {
        lock (Closes)
            Closes.Add(reset);
        client.Dispose();
        target.Dispose();
    }

    /// <summary>A socket-like stream: reads from one pipe, writes to another.</summary>
    private sealed class DuplexStream(Stream input, Stream output) : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override void Flush() => output.Flush();
        public override Task FlushAsync(CancellationToken cancellationToken) => output.FlushAsync(cancellationToken);
        public override int Read(byte[] buffer, int offset, int count) => input.Read(buffer, offset, count);
        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            input.ReadAsync(buffer, cancellationToken);
        public override void Write(byte[] buffer, int offset, int count) => output.Write(buffer, offset, count);
        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) =>
            output.WriteAsync(buffer, cancellationToken);
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                input.Dispose();
                output.Dispose();
            }

            base.Dispose(disposing);
        }
    }
}
