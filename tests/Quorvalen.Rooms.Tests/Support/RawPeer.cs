using System.Collections.Concurrent;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.Tests.Support;

/// <summary>A connection driven message by message, recording everything the server sends it.</summary>
public abstract class RawPeer : IDisposable
{
    /// <summary>Every message received, in order.</summary>
    public ConcurrentQueue<ServerMessage> Received { get; } = new();

    /// <summary>Whether the server ended the connection.</summary>
    public abstract bool IsClosed { get; }

    public abstract void Hello(string version);

    public abstract void Submit(ClientBatch batch);

    /// <summary>Invokes a hub method by name, bound or not (a wire transport only).</summary>
    public virtual void Invoke(string method, params object?[] args) => throw new NotSupportedException("no wire in memory");

    /// <summary>Sends a message of about <paramref name="bytes"/> bytes on the wire.</summary>
    public abstract void SubmitOversize(int bytes);

    public bool Got(ServerMessageKind kind, string? code = null) =>
        Received.Any(m => m.Kind == kind && (code == null || m.Code == code));

    /// <summary>How many messages of <paramref name="kind"/> arrived.</summary>
    public int CountOf(ServerMessageKind kind) => Received.Count(m => m.Kind == kind);

    public abstract void Dispose();
}
