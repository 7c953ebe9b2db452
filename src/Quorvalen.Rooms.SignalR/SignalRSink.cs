using System.Threading.Channels;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.SignalR;

/// <summary>
/// One connection's way out: messages wait in a queue and a single pump sends them, as many as are waiting in
/// one numbered batch, so the order holds whatever SignalR does with concurrent sends. The queue is bounded in
/// messages and bytes: a client that does not read is cut off instead of holding memory for everyone.
/// </summary>
internal sealed class SignalRSink : IServerMessageSink
{
    private const int MaxMessagesPerBatch = 256;
    private readonly Channel<(ServerMessage Message, int Bytes)> queue =
        Channel.CreateUnbounded<(ServerMessage, int)>(new UnboundedChannelOptions { SingleReader = true });
    private readonly IRoomHubClient client;
    private readonly HubCallerContext context;
    private readonly ILogger logger;
    private readonly RoomLimits limits;
    private readonly TimeProvider time;
    private int queued;
    private long queuedBytes;
    private long seq;
    private volatile bool terminating;

    public SignalRSink(IRoomHubClient client, HubCallerContext context, ILogger logger, RoomLimits limits, TimeProvider time)
    {
        this.client = client;
        this.context = context;
        this.logger = logger;
        this.limits = limits;
        this.time = time;
        Completion = Task.Run(PumpAsync);
    }

    /// <summary>Completes when nothing more will be sent: the queue is done and the connection ended or was cut.</summary>
    public Task Completion { get; }

    public void Deliver(ServerMessage message)
    {
        if (terminating)
            return;
        var bytes = MessageSize.Of(message);
        if (Interlocked.Increment(ref queued) > limits.MaxOutboundQueue || Interlocked.Add(ref queuedBytes, bytes) > limits.MaxOutboundBytes)
        {
            logger.LogInformation("Connection {Id} closed ({Code}): {Count} messages, {Bytes} bytes waiting",
                context.ConnectionId, ErrorCodes.OutboundOverflow, Volatile.Read(ref queued), Interlocked.Read(ref queuedBytes));
            terminating = true;
            queue.Writer.TryComplete();
            context.Abort();
            return;
        }
        queue.Writer.TryWrite((message, bytes));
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
                var bytes = 0;
                while (pending.Count < MaxMessagesPerBatch && reader.TryRead(out var item))
                {
                    pending.Add(item.Message);
                    bytes += item.Bytes;
                }
                Interlocked.Add(ref queued, -pending.Count);
                Interlocked.Add(ref queuedBytes, -bytes);
                var batch = new ServerBatch { Seq = ++seq, Messages = pending.ToArray() };
                pending.Clear();
                await client.Receive(batch).ConfigureAwait(false);
            }
        }
        catch (Exception e)
        {
            logger.LogInformation("Connection {Id}: sending stopped: {Message}", context.ConnectionId, e.Message);
        }
        if (terminating)
            await HangUpAsync().ConfigureAwait(false);
    }

    /// <summary>The closing notice is written: give the client the grace time to read it and hang up, then cut.
    /// Cutting at once loses the notice in the transport's buffers.</summary>
    private async Task HangUpAsync()
    {
        try
        {
            await Task.Delay(limits.CloseGrace, time, context.ConnectionAborted).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        context.Abort();
    }
}
