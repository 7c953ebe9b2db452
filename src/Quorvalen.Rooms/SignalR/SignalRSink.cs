using System.Threading.Channels;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.SignalR;

/// <summary>
/// One connection's way out: messages wait in a queue and a single pump sends them, as many as are waiting in
/// one numbered batch, so the order holds whatever SignalR does with concurrent sends.
/// </summary>
internal sealed class SignalRSink : IServerMessageSink
{
    private const int MaxMessagesPerBatch = 256;
    private readonly Channel<ServerMessage> queue = Channel.CreateUnbounded<ServerMessage>(new UnboundedChannelOptions { SingleReader = true });
    private readonly IClientProxy client;
    private readonly HubCallerContext context;
    private readonly ILogger logger;
    private readonly int maxQueued;
    private int queued;
    private long seq;
    private volatile bool terminating;

    public SignalRSink(IClientProxy client, HubCallerContext context, ILogger logger, int maxQueued)
    {
        this.client = client;
        this.context = context;
        this.logger = logger;
        this.maxQueued = maxQueued;
        _ = Task.Run(PumpAsync);
    }

    public void Deliver(ServerMessage message)
    {
        if (terminating)
            return;
        if (Interlocked.Increment(ref queued) > maxQueued)
        {
            // A client that does not read holds memory for everyone; cut it off without waiting for the queue.
            logger.LogWarning("Connection {Id} closed ({Code}): {Count} messages waiting", context.ConnectionId, ErrorCodes.OutboundOverflow, maxQueued);
            terminating = true;
            queue.Writer.TryComplete();
            context.Abort();
            return;
        }
        queue.Writer.TryWrite(message);
    }

    public void Terminate()
    {
        terminating = true;
        queue.Writer.TryComplete();
    }

    /// <summary>The connection is gone: stop sending.</summary>
    public void Stop() => queue.Writer.TryComplete();

    private async Task PumpAsync()
    {
        var reader = queue.Reader;
        var pending = new List<ServerMessage>(16);
        try
        {
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                while (pending.Count < MaxMessagesPerBatch && reader.TryRead(out var message))
                    pending.Add(message);
                Interlocked.Add(ref queued, -pending.Count);
                var batch = new ServerBatch { Seq = ++seq, Messages = pending.ToArray() };
                pending.Clear();
                await client.SendAsync(HubNames.Receive, batch).ConfigureAwait(false);
            }
        }
        catch (Exception e)
        {
            logger.LogInformation("Connection {Id}: sending stopped: {Message}", context.ConnectionId, e.Message);
        }
        if (terminating)
            context.Abort();
    }
}
