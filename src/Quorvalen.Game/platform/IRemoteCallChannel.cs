namespace Quorvalen.Game.Platform;

/// <summary>
/// Named calls between the views of the players in a room. Calls received are handed to their view's handler only
/// when the engine lets the client dispatch between frames; a call to <see cref="RoomTargets.All"/> or
/// <see cref="RoomTargets.AllBuffered"/> runs the sender's own handler at once, inside <see cref="SendCall"/>.
/// </summary>
public interface IRemoteCallChannel
{
    /// <summary>Makes <paramref name="receiver"/> the endpoint of calls addressed to <paramref name="viewId"/>.</summary>
    void RegisterView(int viewId, IRemoteCallReceiver receiver);

    /// <summary>Removes the endpoint of <paramref name="viewId"/>; calls for it are dropped from then on.</summary>
    void UnregisterView(int viewId);

    /// <summary>Sends a named call to the view <paramref name="viewId"/> of the players in <paramref name="targets"/>.
    /// Reports nothing to the caller: a call that cannot be sent is dropped with a log line.</summary>
    void SendCall(int viewId, string callName, RoomTargets targets, params ReadOnlySpan<RemoteCallArg> args);
}
