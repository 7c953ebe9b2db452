namespace Quorvalen.Rooms.Protocol;

/// <summary>What a client may invoke on the room hub; the method names are the wire names.</summary>
public interface IRoomHubServer
{
    /// <summary>The greeting with the game version string; the first thing a client sends.</summary>
    void Hello(HelloRequest request);

    /// <summary>Calls, a room operation and a ping in one message.</summary>
    void Submit(ClientBatch batch);
}
