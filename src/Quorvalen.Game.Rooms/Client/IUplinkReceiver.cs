using Quorvalen.Game.Platform;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Game.Rooms.Client;

/// <summary>The client's side of an uplink; every member may be called from any thread.</summary>
internal interface IUplinkReceiver
{
    /// <summary>A numbered wire message from the server.</summary>
    void OnBatch(ServerBatch batch);

    /// <summary>A message that came without a wire (in memory: already in order).</summary>
    void OnMessage(ServerMessage message);

    /// <summary>The connection ended, for a cause this side knows.</summary>
    void OnClosed(RoomDisconnectCause cause);
}
