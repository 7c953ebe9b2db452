using MessagePack;

namespace Quorvalen.Rooms.Protocol;

/// <summary>One wire message from the server: consecutive messages under one sequence number.</summary>
[MessagePackObject]
public sealed class ServerBatch
{
    /// <summary>1 for the first batch of a connection, one more for each following batch.</summary>
    [Key(0)]
    public long Seq { get; set; }

    /// <summary>The messages, in order.</summary>
    [Key(1)]
    public ServerMessage[] Messages { get; set; } = [];
}
