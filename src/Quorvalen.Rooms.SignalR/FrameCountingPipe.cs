using System.IO.Pipelines;

namespace Quorvalen.Rooms.SignalR;

/// <summary>A connection's transport with a frame-counting input (deaf once we closed it) and the output untouched.</summary>
internal sealed class FrameCountingPipe(IDuplexPipe inner, InboundBudget budget) : IDuplexPipe
{
    public PipeReader Input { get; } = new FrameCountingReader(inner.Input, budget);

    public PipeWriter Output => inner.Output;
}
