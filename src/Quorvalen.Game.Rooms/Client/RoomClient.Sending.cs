using Quorvalen.Game.Platform;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.Client;

public sealed partial class RoomClient
{
    // Reused by the frame's dispatch; a send loop has a list of its own.
    private readonly List<ClientBatch> dueBatches = [];

    private async Task OpenAsync(string version)
    {
        try
        {
            await uplink.PrepareAsync().ConfigureAwait(false);
            // Sends that complete at once need no loop of their own: the dispatch sends, on the game's thread, and a
            // room operation's answer is there by the end of that dispatch, with no thread to wait for.
            if (uplink.SendsInline)
                sendsOnDispatch = true;
            await uplink.OpenAsync(version, this).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log($"Room client: connection failed: {e.GetType().Name}: {e.Message}");
            Receive(new InboundItem(null, RoomDisconnectCause.ServerUnreachable, OpenFailed: true));
            return;
        }
        if (!sendsOnDispatch)
        {
            var generation = connectionGeneration;
            sendLoop = Task.Run(() => SendLoopAsync(generation));
        }
    }

    /// <summary>Sends what waits if the send interval has passed (or at once with <paramref name="force"/>),
    /// with a ping when one is due. Used where the uplink completes sends synchronously.</summary>
    private void SendDue(bool force)
    {
        if (uplinkClosed)
            return;
        var now = Time.GetTimestamp();
        if (!force && !pingRequested && !outbox.HoldsOperation && (Time.GetElapsedTime(lastSendTicks, now) < options.SendInterval
                || (outbox.IsEmpty && Time.GetElapsedTime(lastPingTicks, now) < options.PingInterval)))
            return;
        outbox.TakeBatches(dueBatches, options.Limits.MaxCallsPerBatch, PingStampIfDue(now));
        foreach (var batch in dueBatches)
        {
            var sending = uplink.SendAsync(batch);
            Interlocked.Increment(ref wireMessagesSent);
            if (sending.IsFaulted)
                Log("Room client: send failed: " + sending.Exception?.InnerException?.Message);
        }

        dueBatches.Clear();
        lastSendTicks = now;
    }

    private async Task SendLoopAsync(int generation)
    {
        var loopBatches = new List<ClientBatch>();
        try
        {
            // A loop of an earlier connection stops at its next turn instead of being waited for.
            while (!uplinkClosed && generation == connectionGeneration)
            {
                await WaitForOutboxAsync().ConfigureAwait(false);
                // A room operation goes at once: the game waits on its answer, and operations are few (one at a
                // time), so they cannot raise the message rate much.
                var wait = options.SendInterval - Time.GetElapsedTime(lastSendTicks);
                if (wait > TimeSpan.Zero && !closeRequested && !outbox.HoldsOperation)
                    await Task.Delay(wait, Time).ConfigureAwait(false);
                if (generation != connectionGeneration)
                {
                    // The signal may have been meant for the new connection's loop: pass it on.
                    outboxSignal.Release();
                    return;
                }
                // Signals of what is taken now are spent; anything added later signals again.
                while (outboxSignal.Wait(0))
                {
                }
                var now = Time.GetTimestamp();
                outbox.TakeBatches(loopBatches, options.Limits.MaxCallsPerBatch, PingStampIfDue(now));
                foreach (var batch in loopBatches)
                {
                    await uplink.SendAsync(batch).ConfigureAwait(false);
                    Interlocked.Increment(ref wireMessagesSent);
                    lastSendTicks = now;
                }

                loopBatches.Clear();
                if (closeRequested && outbox.IsEmpty)
                {
                    await CloseUplinkAsync().ConfigureAwait(false);
                    return;
                }
            }
        }
        catch (Exception e) when (uplinkClosed)
        {
            Log("Room client: send stopped by the closed connection: " + e.Message);
        }
        catch (Exception e)
        {
            Log("Room client: send failed, closing: " + e.Message);
            await CloseUplinkAsync().ConfigureAwait(false);
        }
    }

    private async Task WaitForOutboxAsync()
    {
        using var pingDue = new CancellationTokenSource(options.PingInterval, Time);
        try
        {
            await outboxSignal.WaitAsync(pingDue.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Nothing to send for a ping interval: go round to send the ping alone.
        }
    }

    private long PingStampIfDue(long now)
    {
        if (!pingRequested && Time.GetElapsedTime(lastPingTicks, now) < options.PingInterval)
            return 0;
        pingRequested = false;
        lastPingTicks = now;
        // A stamp of 0 means no ping on the wire.
        return now == 0 ? 1 : now;
    }

    private async Task CloseUplinkAsync()
    {
        try
        {
            await uplink.CloseAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log("Room client: close failed: " + e.Message);
        }
        ((IUplinkReceiver)this).OnClosed(RoomDisconnectCause.DisconnectByClient);
    }
}
