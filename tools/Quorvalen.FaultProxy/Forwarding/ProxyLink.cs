namespace Quorvalen.FaultProxy.Forwarding;

/// <summary>
/// One proxied connection: a forwarder each way under the listener's gate. When one direction stops, the other is
/// stopped and both sockets closed, since the game's protocol has no use for a half-open connection.
/// </summary>
public sealed class ProxyLink
{
    private readonly ILinkSockets sockets;
    private readonly CancellationTokenSource stop = new();
    private readonly TaskCompletionSource<LinkEnd> ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int requestedEnd = -1;

    public ProxyLink(int index, int listener, ILinkSockets sockets, FaultGate gate, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(sockets);
        ArgumentNullException.ThrowIfNull(time);
        Index = index;
        Listener = listener;
        this.sockets = sockets;
        Opened = time.GetUtcNow();
        Up = new Forwarder(sockets.Client, sockets.Target, gate, time);
        Down = new Forwarder(sockets.Target, sockets.Client, gate, time);
    }

    /// <summary>The connection's number, 1 for the first the proxy accepted.</summary>
    public int Index { get; }

    /// <summary>The listener it came in on, from 0.</summary>
    public int Listener { get; }

    /// <summary>When it was accepted.</summary>
    public DateTimeOffset Opened { get; }

    /// <summary>Client to target.</summary>
    public Forwarder Up { get; }

    /// <summary>Target to client.</summary>
    public Forwarder Down { get; }

    /// <summary>Completes with why the connection closed.</summary>
    public Task<LinkEnd> Ended => ended.Task;

    /// <summary>Whether it is still open.</summary>
    public bool IsOpen => !ended.Task.IsCompleted;

    /// <summary>Forwards both ways until either side ends or the link is cut; returns why it closed.</summary>
    public async Task<LinkEnd> RunAsync()
    {
        var up = Up.RunAsync(stop.Token);
        var down = Down.RunAsync(stop.Token);
        var first = await Task.WhenAny(up, down).ConfigureAwait(false);
        var end = Volatile.Read(ref requestedEnd) is var requested and >= 0
            ? (LinkEnd)requested
            : Describe(await first.ConfigureAwait(false), fromClient: first == up);
        await stop.CancelAsync().ConfigureAwait(false);
        sockets.Close(reset: end is LinkEnd.Cut or LinkEnd.ClientFailed or LinkEnd.TargetFailed);
        await Task.WhenAll(up, down).ConfigureAwait(false);
        ended.TrySetResult(end);
        return end;
    }

    /// <summary>Closes the connection at once with a reset on both sides, as a network that drops it would.</summary>
    public void Cut() => Stop(LinkEnd.Cut);

    /// <summary>Closes the connection because the proxy stops.</summary>
    public void Shutdown() => Stop(LinkEnd.Shutdown);

    private void Stop(LinkEnd why)
    {
        if (Interlocked.CompareExchange(ref requestedEnd, (int)why, -1) != -1)
            return;
        // Close the sockets first: a forwarder blocked in a write to a peer that reads nothing wakes only then.
        sockets.Close(reset: true);
        stop.Cancel();
    }

    private static LinkEnd Describe(ForwardOutcome outcome, bool fromClient) => outcome switch
    {
        ForwardOutcome.SourceEnded => fromClient ? LinkEnd.ClientClosed : LinkEnd.TargetClosed,
        ForwardOutcome.SourceFailed => fromClient ? LinkEnd.ClientFailed : LinkEnd.TargetFailed,
        ForwardOutcome.DestinationFailed => fromClient ? LinkEnd.TargetFailed : LinkEnd.ClientFailed,
        _ => LinkEnd.Shutdown,
    };
}
