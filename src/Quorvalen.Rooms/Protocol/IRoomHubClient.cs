namespace Quorvalen.Rooms.Protocol;

/// <summary>What the room hub invokes on a client; the method name is the wire name.</summary>
public interface IRoomHubClient
{
    /// <summary>The next numbered batch of server messages.</summary>
    Task Receive(ServerBatch batch);
}
