using System.IO.Pipelines;

namespace Quorvalen.Rooms.SignalR;

/// <summary>
/// A socket's pipes as Kestrel hands them over, with a way to stop reading from it: once a connection is closed for
/// what it sends, the server reads only a little more of it (enough to see it hang up), and then nothing, so the
/// socket pushes back on the sender instead of the server unmasking and dropping everything it floods in.
/// </summary>
internal sealed class SocketTap(IDuplexPipe inner, CancellationToken connectionClosed) : IDuplexPipe
{
    /// <summary>Where the tap is kept among the connection's (and its WebSocket request's) items.</summary>
    public static readonly object Key = new();

    private readonly TapReader reader = new(inner.Input, connectionClosed);

    public PipeReader Input => reader;

    public PipeWriter Output => inner.Output;

    /// <summary>Bytes read from the socket so far.</summary>
    public long BytesRead => reader.BytesRead;

    /// <summary>From now on, reads at most about <paramref name="bytes"/> more from the socket, then waits for it to end.</summary>
    public void Limit(long bytes) => reader.Limit(bytes);
}
