using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.Core;

/// <summary>Where the core puts what one connection must receive. Calls come in order and must not block.</summary>
public interface IServerMessageSink
{
    /// <summary>Queues <paramref name="message"/> for the client, after everything queued before.</summary>
    void Deliver(ServerMessage message);

    /// <summary>Ends the connection once what is queued has gone out.</summary>
    void Terminate();
}
