using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.SignalR;

/// <summary>
/// One connection's way out: messages wait in a queue and a single pump sends them, as many as are waiting in
/// one numbered batch, so the order holds whatever SignalR does with concurrent sends. The pump runs only while
/// something waits, so an idle connection holds no task, channel or buffer here. The queue is bounded in
/// messages and bytes: a client that does not read is cut off instead of holding memory for everyone.
/// </summary>
internal sealed class SignalRSink : IServerMessageSink, IThreadPoolWorkItem
{
    private const int MaxMessagesPerBatch = 256;
    private readonly Queue<(ServerMessage Message, int Bytes)> queue = new();
    private readonly TaskCompletionSource completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly IRoomHubClient client;
    private readonly HubCallerContext context;
    private readonly ILogger logger;
    private readonly RoomLimits limits;
    private readonly TimeProvider time;
    private long queuedBytes;
    private long seq;
    private bool pumping;
    private bool ended;
    private bool terminating;

    public SignalRSink(IRoomHubClient client, HubCallerContext context, ILogger logger, RoomLimits limits, TimeProvider time)
    {
        this.client = client;
        this.context = context;
        this.logger = logger;
        this.limits = limits;
        this.time = time;
    }

    /// <summary>Completes when nothing more will be sent: the queue is done and the connection ended or was cut.</summary>
    public Task Completion => completion.Task;

    public void Deliver(ServerMessage message)
    {
        var bytes = MessageSize.Of(message);
        bool start;
        lock (queue)
        {
            if (ended)
                return;
            if (queue.Count + 1 > limits.MaxOutboundQueue || queuedBytes + bytes > limits.MaxOutboundBytes)
            {
                logger.LogInformation("Connection {Id} closed ({Code}): {Count} messages, {Bytes} bytes waiting",
                    context.ConnectionId, ErrorCodes.OutboundOverflow, queue.Count + 1, queuedBytes + bytes);
                ended = true;
                terminating = true;
                queue.Clear();
                queuedBytes = 0;
                AdmissionSlot.ReleaseOf(context);
                context.Abort();
                start = !pumping;
                pumping = true;
            }
            else
            {
                queue.Enqueue((message, bytes));
                queuedBytes += bytes;
                start = !pumping;
                pumping = true;
            }
        }
        // The caller holds room and connection locks and must not send: the pump starts once the incoming message
        // is handled, on its thread, or else on the thread pool.
        if (start && !DeferredSends.TryDefer(this))
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    public void Terminate() => End(terminate: true);

    /// <summary>The connection is gone: stop sending.</summary>
    public void Stop() => End(terminate: false);

    void IThreadPoolWorkItem.Execute() => _ = PumpAsync();

    private void End(bool terminate)
    {
        bool start;
        lock (queue)
        {
            if (ended)
                return;
            ended = true;
            terminating = terminate;
            start = !pumping;
            pumping = true;
        }
        if (start)
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    private async Task PumpAsync()
    {
        try
        {
            while (true)
            {
                ServerMessage[] messages;
                lock (queue)
                {
                    if (queue.Count == 0)
                    {
                        if (!ended)
                        {
                            pumping = false;
                            return;
                        }
                        break;
                    }
                    messages = new ServerMessage[Math.Min(queue.Count, MaxMessagesPerBatch)];
                    for (var i = 0; i < messages.Length; i++)
                    {
                        var (message, bytes) = queue.Dequeue();
                        messages[i] = message;
                        queuedBytes -= bytes;
                    }
                }
                await client.Receive(new ServerBatch { Seq = ++seq, Messages = messages }).ConfigureAwait(false);
                // Written out: this sink reads them no more.
                foreach (var message in messages)
                    ServerMessagePool.Release(message);
            }
        }
        catch (Exception e)
        {
            logger.LogInformation("Connection {Id}: sending stopped: {Message}", context.ConnectionId, e.Message);
            lock (queue)
            {
                ended = true;
                queue.Clear();
                queuedBytes = 0;
            }
        }
        bool hangUp;
        lock (queue)
            hangUp = terminating;
        if (hangUp)
            await HangUpAsync().ConfigureAwait(false);
        completion.TrySetResult();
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
        // Its place is free from now on, whatever the socket still takes to go.
        AdmissionSlot.ReleaseOf(context);
        context.Abort();
    }
}
