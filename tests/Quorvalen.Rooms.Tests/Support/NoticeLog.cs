/*
 * Turns a client's events into short text lines, so that a test can check which notices came and
 * in what order. The constructor subscribes to the events, and later ones append to Lines.
 */
using Quorvalen.Game.Platform;

namespace Quorvalen.Rooms.Tests.Support;

/// <summary>Writes down every notice of a client as a short line, in order.</summary>
public sealed class NoticeLog
{
    /// <summary>
    /// Earlier notices are not replayed, so create the log before connecting the client.
    /// </summary>
    public NoticeLog(IRoomClient client)
    {
        client.ConnectedToServer += () => Lines.Add("Connected");
        client.ConnectionFailed += cause => Lines.Add("ConnectionFailed:" + cause);
        client.Disconnected += cause => Lines.Add("Disconnected:" + cause);
        client.RandomJoinFailed += code => Lines.Add("RandomJoinFailed:" + code);
        client.CreateRoomFailed += code => Lines.Add("CreateRoomFailed:" + code);
        client.JoinedRoom += () => Lines.Add("JoinedRoom");
        client.LeftRoom += () => Lines.Add("LeftRoom");
        client.PlayerEnteredRoom += player => Lines.Add("PlayerEntered:" + player.ActorNumber);
        client.PlayerLeftRoom += player => Lines.Add("PlayerLeft:" + player.ActorNumber);
        client.MasterClientSwitched += player => Lines.Add("Master:" + player.ActorNumber);
        client.OperationRefused += code => Lines.Add("Refused:" + code);
    }

    /// <summary>
    /// The list has no lock, so read it when no other thread is dispatching the client.
    /// </summary>
    public List<string> Lines { get; } = [];

    /// <summary>
    /// Matches the whole line, suffix included, such as "PlayerLeft:2".
    /// </summary>
    public bool Has(string line) => Lines.Contains(line);
}
