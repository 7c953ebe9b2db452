using Quorvalen.Game.Platform;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Game.Rooms.Client;

public sealed partial class RoomClient
{
    // Reused by the frame's dispatch; a send loop has a list of its own.
    private readonly List<ClientBatch> dueBatches = [];

    private async Task OpenAsync(string version)
    {
        var signal = sendSignal;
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
        if (!sendsOnDispatch && signal != null)
        {
            var generation = connectionGeneration;
            sendLoop = Task.Run(() => SendLoopAsync(generation, signal));
        }
    }

    /// <summary>Sends what waits if the send interval has passed (or at once with <paramref name="force"/>),
    /// with a ping when one is due. Used where the uplink completes sends synchronously.</summary>
    private void SendDue(bool force)
    {
        // Before a connection is asked for there is no one to ping.
        if (uplinkClosed || State == RoomConnectionState.NotConnected)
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
            // A send still running may read the message yet: that one is left to the garbage collector.
            else if (sending.IsCompletedSuccessfully)
                outbox.Return(batch);
        }

        dueBatches.Clear();
        lastSendTicks = now;
    }

    private async Task SendLoopAsync(int generation, SendSignal signal)
    {
        var loopBatches = new List<ClientBatch>();
        try
        {
            // A loop of an earlier connection stops at its next turn instead of being waited for.
            while (!uplinkClosed && generation == connectionGeneration)
            {
                // Woken by what the game queues (when the send interval has passed), or after a ping interval to send
                // the ping alone.
                await signal.WaitAsync(options.PingInterval, options.SendInterval - Time.GetElapsedTime(lastSendTicks)).ConfigureAwait(false);
                var wait = options.SendInterval - Time.GetElapsedTime(lastSendTicks);
                // A room operation goes at once: the game waits on its answer, and operations are few (one at a
                // time), so they cannot raise the message rate much.
                if (wait > TimeSpan.Zero && !signal.WokeWhenSendable && !closeRequested && !outbox.HoldsOperation)
                    await signal.DelayAsync(wait).ConfigureAwait(false);
                if (generation != connectionGeneration)
                    return;
                // What is taken now was announced; anything added later sets the signal again.
                signal.Drain();
                var now = Time.GetTimestamp();
                outbox.TakeBatches(loopBatches, options.Limits.MaxCallsPerBatch, PingStampIfDue(now));
                foreach (var batch in loopBatches)
                {
                    await uplink.SendAsync(batch).ConfigureAwait(false);
                    outbox.Return(batch);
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
        finally
        {
            signal.Dispose();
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
