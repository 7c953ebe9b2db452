using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;
using Quorvalen.Rooms.Core;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.SignalR;

/// <summary>
/// One connection's way out: messages wait in a queue and a single pump sends them, as many as are waiting in
/// one numbered batch, so the order holds whatever SignalR does with concurrent sends. The pump runs only while
/// something waits, so an idle connection holds no task, channel or buffer here. The queue is bounded in
/// messages and bytes, and the bytes count what is being written until the transport has taken it: a client that
/// does not read is cut off instead of holding memory for everyone. Below the queue the transport's buffers are
/// small and bounded (<see cref="TransportSettings"/>), so what a stuck reader holds is what is counted here and little more.
/// </summary>
internal sealed class SignalRSink : IServerMessageSink, IThreadPoolWorkItem
{
    private const int MaxMessagesPerBatch = 256;

    /// <summary>A batch stops growing past this many bytes (as <see cref="MessageSize"/> counts them), so that what
    /// is being written at any moment is a small part of the cap.</summary>
    private const int MaxBatchBytes = 16 * 1024;

    /// <summary>What a queued message costs beyond what <see cref="MessageSize"/> counts of it: the message object
    /// itself and its place in the queue.</summary>
    internal const int QueuedMessageCost = 64;

    /// <summary>A queue that grew past this many places gives its storage back once it is empty.</summary>
    private const int TrimAbove = 1024;
    private readonly Queue<(ServerMessage Message, int Bytes)> queue = new();
    private readonly TaskCompletionSource completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly IRoomHubClient client;
    private readonly HubCallerContext context;
    private readonly ILogger logger;
    private readonly RoomLimits limits;
    private readonly TimeProvider time;
    private readonly ConnectionKeepAlive? keepAlive;
    private long queuedBytes;
    private long writingBytes;
    private int queuePeak;
    private long seq;
    private bool pumping;
    private bool ended;
    private bool terminating;

    public SignalRSink(IRoomHubClient client, HubCallerContext context, ILogger logger, RoomLimits limits, TimeProvider time, ConnectionKeepAlive? keepAlive = null)
    {
        this.client = client;
        this.context = context;
        this.logger = logger;
        this.limits = limits;
        this.time = time;
        this.keepAlive = keepAlive;
    }

    /// <summary>Completes when nothing more will be sent: the queue is done and the connection ended or was cut.</summary>
    public Task Completion => completion.Task;

    public void Deliver(ServerMessage message)
    {
        var bytes = MessageSize.Of(message) + QueuedMessageCost;
        bool start;
        lock (queue)
        {
            if (ended)
                return;
            if (queue.Count + 1 > limits.MaxOutboundQueue || queuedBytes + writingBytes + bytes > limits.MaxOutboundBytes)
            {
                logger.LogInformation("Connection {Id} closed ({Code}): {Count} messages, {Bytes} bytes waiting",
                    context.ConnectionId, ErrorCodes.OutboundOverflow, queue.Count + 1, queuedBytes + writingBytes + bytes);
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
                queuePeak = Math.Max(queuePeak, queue.Count);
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
        keepAlive?.Dispose();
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
                long batchBytes = 0;
                lock (queue)
                {
                    if (queue.Count == 0)
                    {
                        TrimIfGrown();
                        if (!ended)
                        {
                            pumping = false;
                            return;
                        }
                        break;
                    }
                    var count = 0;
                    foreach (var (_, bytes) in queue)
                    {
                        if (count == MaxMessagesPerBatch || (count > 0 && batchBytes + bytes > MaxBatchBytes))
                            break;
                        batchBytes += bytes;
                        count++;
                    }
                    messages = new ServerMessage[count];
                    for (var i = 0; i < messages.Length; i++)
                        messages[i] = queue.Dequeue().Message;
                    queuedBytes -= batchBytes;
                    writingBytes = batchBytes;
                }
                keepAlive?.Sent();
                await client.Receive(new ServerBatch { Seq = ++seq, Messages = messages }).ConfigureAwait(false);
                // Taken by the transport: from here its own bounded buffers hold the bytes.
                lock (queue)
                    writingBytes = 0;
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

    /// <summary>Called under the lock with the queue empty.</summary>
    private void TrimIfGrown()
    {
        if (queuePeak <= TrimAbove)
            return;
        queue.TrimExcess();
        queuePeak = 0;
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
