using System.IO.Pipelines;

namespace Quorvalen.Rooms.SignalR;

/// <summary>A connection's transport with a frame-counting input and the output untouched.</summary>
internal sealed class FrameCountingPipe(IDuplexPipe inner, Action<int> framesConsumed) : IDuplexPipe
{
    public PipeReader Input { get; } = new FrameCountingReader(inner.Input, framesConsumed);

    public PipeWriter Output => inner.Output;
}
