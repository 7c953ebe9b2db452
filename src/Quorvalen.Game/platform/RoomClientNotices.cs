namespace Quorvalen.Game.Platform;

/// <summary>
/// The notices of a room client, declared once for the real client and every stand-in: an implementation raises
/// them through the protected On methods (OnJoinedRoom raises JoinedRoom), on the main thread.
/// </summary>
public abstract class RoomClientNotices
{
    /// <inheritdoc cref="IRoomConnection.ConnectedToServer"/>
    public event Action? ConnectedToServer;

    /// <inheritdoc cref="IRoomConnection.ConnectionFailed"/>
    public event Action<RoomDisconnectCause>? ConnectionFailed;

    /// <inheritdoc cref="IRoomConnection.Disconnected"/>
    public event Action<RoomDisconnectCause>? Disconnected;

    /// <inheritdoc cref="IRoomConnection.OperationRefused"/>
    public event Action<string>? OperationRefused;

    /// <inheritdoc cref="IRoomMembership.JoinedRoom"/>
    public event Action? JoinedRoom;

    /// <inheritdoc cref="IRoomMembership.LeftRoom"/>
    public event Action? LeftRoom;

    /// <inheritdoc cref="IRoomMembership.PlayerEnteredRoom"/>
    public event Action<RoomPlayer>? PlayerEnteredRoom;

    /// <inheritdoc cref="IRoomMembership.PlayerLeftRoom"/>
    public event Action<RoomPlayer>? PlayerLeftRoom;

    /// <inheritdoc cref="IRoomMembership.MasterClientSwitched"/>
    public event Action<RoomPlayer>? MasterClientSwitched;

    /// <inheritdoc cref="IRoomMatchmaking.RandomJoinFailed"/>
    public event Action<string>? RandomJoinFailed;

    /// <inheritdoc cref="IRoomMatchmaking.CreateRoomFailed"/>
    public event Action<string>? CreateRoomFailed;

    protected void OnConnectedToServer() => ConnectedToServer?.Invoke();

    protected void OnConnectionFailed(RoomDisconnectCause cause) => ConnectionFailed?.Invoke(cause);

    protected void OnDisconnected(RoomDisconnectCause cause) => Disconnected?.Invoke(cause);

    protected void OnOperationRefused(string code) => OperationRefused?.Invoke(code);

    protected void OnJoinedRoom() => JoinedRoom?.Invoke();

    protected void OnLeftRoom() => LeftRoom?.Invoke();

    protected void OnPlayerEnteredRoom(RoomPlayer player) => PlayerEnteredRoom?.Invoke(player);

    protected void OnPlayerLeftRoom(RoomPlayer player) => PlayerLeftRoom?.Invoke(player);

    protected void OnMasterClientSwitched(RoomPlayer player) => MasterClientSwitched?.Invoke(player);

    protected void OnRandomJoinFailed(string code) => RandomJoinFailed?.Invoke(code);

    protected void OnCreateRoomFailed(string code) => CreateRoomFailed?.Invoke(code);
}
