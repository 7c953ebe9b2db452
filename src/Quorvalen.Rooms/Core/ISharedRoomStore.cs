using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.Core;

/// <summary>
/// A room store that lives outside this process and can be lost while the server runs: it is told the service
/// it serves (to close the connections it can no longer serve) and says whether it is reachable.
/// </summary>
public interface ISharedRoomStore : IRoomStore, IDisposable
{
    /// <summary>Whether rooms can be served now; a load balancer should send no players here while false.</summary>
    bool IsAvailable { get; }

    /// <summary>One line for the health check, holding no secret.</summary>
    string Status { get; }

    /// <summary>Called once, when the service over this store is made.</summary>
    void Attach(RoomService service);

    /// <summary>Sends one message's calls in order. <paramref name="refusals"/>[i] set means call i was already
    /// refused here; the first refusal, this side's or the store's, reaches the sender as one error after them.
    /// The store's answers travel apart from this process, so it says which refusal came first. As with
    /// <see cref="IRoomStore.SendCall"/>, the call objects are the caller's again once this returns.</summary>
    void SendCalls(PlayerSession player, IReadOnlyList<WireCall?> calls, IReadOnlyList<string?> refusals);

    /// <summary>Delivers <paramref name="message"/> to the player after everything the store does for it before.</summary>
    void Answer(PlayerSession player, ServerMessage message);
}
