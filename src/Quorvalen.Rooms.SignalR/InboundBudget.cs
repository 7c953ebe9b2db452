namespace Quorvalen.Rooms.SignalR;

/// <summary>
/// Where a connection's reader reports what arrived, before the hub reads it: frames and bytes go against the
/// connection's rates (the handler closes a connection past them). The handler exists only once SignalR's handshake
/// is done; what arrived before is charged as soon as it does. Not thread-safe: one reader calls it.
/// </summary>
internal sealed class InboundBudget(Func<Core.RoomConnectionHandler?> find, InboundMeter meter, SocketTap? socket)
{
    /// <summary>What is still read from a closed connection's socket: its goodbye, not a flood.</summary>
    public const int ReadAfterClosing = 16 * 1024;

    private bool limited;
    private Core.RoomConnectionHandler? handler;
    private int pendingFrames;
    private long pendingBytes;

    /// <summary>Whether the server has closed the connection: nothing more of it is read by the hub, and the socket
    /// only a little.</summary>
    public bool IsClosed
    {
        get
        {
            if (handler?.IsClosed != true)
                return false;
            if (!limited)
            {
                limited = true;
                socket?.Limit(ReadAfterClosing);
            }
            return true;
        }
    }

    /// <summary>Charges <paramref name="frames"/> frames that ended in <paramref name="bytes"/> new bytes.</summary>
    public void Arrived(int frames, long bytes)
    {
        meter.Add(bytes);
        pendingFrames += frames;
        pendingBytes += bytes;
        Settle();
    }

    /// <summary>Charges what waits, if the handler can be found now.</summary>
    public void Settle()
    {
        if (pendingFrames == 0 && pendingBytes == 0)
            return;
        handler ??= find();
        if (handler == null)
            return;
        var (frames, bytes) = (pendingFrames, pendingBytes);
        (pendingFrames, pendingBytes) = (0, 0);
        handler.Frames(frames, (int)Math.Min(int.MaxValue, bytes));
    }
}
