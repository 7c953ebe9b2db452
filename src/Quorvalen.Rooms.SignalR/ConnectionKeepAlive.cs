using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;

namespace Quorvalen.Rooms.SignalR;

/// <summary>
/// SignalR's keep-alive ping for one connection, written only once the server has sent it nothing for
/// <see cref="Silence"/>, so that a client never waits more than twice that for a frame. SignalR's own keep-alive
/// writes a ping to every connection every 15 s whatever else it was sent, all in one sweep a second: at 15,000
/// connections on one core a burst of a thousand pings each second, which alone took the p99 round trip from 30 to
/// 60 ms. Each connection's clock here starts when it opens, so the pings spread over time, and a client that
/// pings (and so is answered) gets none.
/// </summary>
internal sealed class ConnectionKeepAlive : IDisposable
{
    /// <summary>Half of SignalR's default keep-alive interval: the longest silence stays under 15 s.</summary>
    public static readonly TimeSpan Silence = TimeSpan.FromSeconds(7.5);

    private readonly HubConnectionContext connection;
    private readonly TimeProvider time;
    private readonly ITimer timer;
    private long lastSent;

    public ConnectionKeepAlive(HubConnectionContext connection, TimeProvider time)
    {
        this.connection = connection;
        this.time = time;
        lastSent = time.GetTimestamp();
        timer = time.CreateTimer(static keepAlive => ((ConnectionKeepAlive)keepAlive!).Check(), this, Silence, Silence);
    }

    /// <summary>Something went out to the client.</summary>
    public void Sent() => Volatile.Write(ref lastSent, time.GetTimestamp());

    public void Dispose() => timer.Dispose();

    private void Check()
    {
        if (time.GetElapsedTime(Volatile.Read(ref lastSent)) < Silence)
            return;
        Sent();
        // A connection that is going may fail the write: it is closing anyway.
        var write = connection.WriteAsync(PingMessage.Instance);
        if (!write.IsCompletedSuccessfully)
            _ = ObserveAsync(write);
    }

    private static async Task ObserveAsync(ValueTask write)
    {
        try
        {
            await write.ConfigureAwait(false);
        }
        catch (Exception e) when (e is InvalidOperationException or OperationCanceledException or IOException)
        {
        }
    }
}
