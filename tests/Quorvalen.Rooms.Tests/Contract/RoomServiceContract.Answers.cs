/*
 * Sends one unusual or invalid request per row to a server and compares everything it answers with
 * the expected text. An owner first holds a room named "taken"; a second peer then greets, sends
 * the row's batch, and follows it with a ping whose pong marks the end of the answers. The
 * transport comes from the deriving class through Open, so the same rows run against each kind of
 * service.
 */
using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests.Contract;

public abstract partial class RoomServiceContract
{
    /// <summary>
    /// Each row holds a label, the batch to send and the expected answers as Kind:Code, joined by
    /// spaces in order of arrival. The taken-name row expects two: its ModeGame property matches no
    /// room, so the random join fails, and creating a room under the owner's name then fails as
    /// well. Sizes 0 and 17 and a name of 65 characters probe the limits.
    /// </summary>
    public static TheoryData<string, ClientBatch?, string> Answers => new()
    {
        { "calls outside a room", new ClientBatch { Calls = [Good(1), Good(2)] }, "Error:NotInRoom" },
        { "opening or closing outside a room", new ClientBatch { Control = new ClientControl { Kind = ClientControlKind.SetRoomOpen } }, "Error:NotInRoom" },
        { "leaving outside a room", new ClientBatch { Control = new ClientControl { Kind = ClientControlKind.LeaveRoom } }, "Error:NotInRoom" },
        { "an unknown control kind", new ClientBatch { Control = new ClientControl { Kind = (ClientControlKind)9 } }, "Error:InvalidControl" },
        { "an unknown matching mode", new ClientBatch { Control = new ClientControl { Kind = ClientControlKind.JoinRandom, MatchingMode = 3 } }, "RandomJoinFailed:InvalidControl" },
        { "a join-or-create of size 17", new ClientBatch { Control = new ClientControl { Kind = ClientControlKind.JoinOrCreate, MaxPlayers = 17 } }, "RandomJoinFailed:InvalidControl" },
        { "a join-or-create of size 0", new ClientBatch { Control = new ClientControl { Kind = ClientControlKind.JoinOrCreate, MaxPlayers = 0 } }, "RandomJoinFailed:InvalidControl" },
        {
            "a join-or-create under a taken name",
            new ClientBatch { Control = new ClientControl { Kind = ClientControlKind.JoinOrCreate, MaxPlayers = 2, RoomName = "taken", Properties = new() { ["ModeGame"] = "Elsewhere" } } },
            "RandomJoinFailed:NoMatchFound CreateRoomFailed:RoomNameTaken"
        },
        { "a named join without a name", new ClientBatch { Control = new ClientControl { Kind = ClientControlKind.JoinOrCreateNamed, MaxPlayers = 2 } }, "CreateRoomFailed:InvalidControl" },
        { "a named join of size 0", new ClientBatch { Control = new ClientControl { Kind = ClientControlKind.JoinOrCreateNamed, MaxPlayers = 0, RoomName = "K7RM2Q" } }, "CreateRoomFailed:InvalidControl" },
        { "a named join with an empty name", new ClientBatch { Control = new ClientControl { Kind = ClientControlKind.JoinOrCreateNamed, MaxPlayers = 2, RoomName = "" } }, "CreateRoomFailed:InvalidControl" },
        { "a named join with a name of 65", new ClientBatch { Control = new ClientControl { Kind = ClientControlKind.JoinOrCreateNamed, MaxPlayers = 2, RoomName = new string('k', 65) } }, "CreateRoomFailed:InvalidControl" },
        { "a nil batch", null, "Closing:MalformedMessage" },
        { "a greeting again", null, "Error:AlreadyGreeted" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void What_the_server_answers(string what, ClientBatch? batch, string expected)
    {
        using var transport = Open();
        var owner = transport.CreateRawPeer();
        owner.Hello(Version);
        owner.Submit(new ClientBatch { Control = new ClientControl { Kind = ClientControlKind.CreateRoom, MaxPlayers = 2, RoomName = "taken", IsOpen = true, IsVisible = true } });
        // The room must exist before the second peer asks for its name, or the taken-name row
        // could create it instead.
        Pump.Wait(() => owner.Got(ServerMessageKind.JoinedRoom));
        var peer = transport.CreateRawPeer();
        peer.Hello(Version);
        Pump.Wait(() => peer.Got(ServerMessageKind.Welcome));

        // The label itself selects this case, so renaming the row means changing this text too;
        // otherwise its null batch would be submitted like the nil row's.
        if (what == "a greeting again")
            peer.Hello(Version);
        else
            peer.Submit(batch!);
        // A closing peer gets no ping, since the closing notice is itself the last answer awaited.
        // In all other rows the ping goes out after the request, so a pong shows that the request
        // has been dealt with, even if it drew no answer.
        if (expected.StartsWith("Closing", StringComparison.Ordinal))
            Pump.Wait(() => peer.Got(ServerMessageKind.Closing));
        else
            peer.Submit(new ClientBatch { PingStamp = 9 });
        Pump.Wait(() => peer.Got(ServerMessageKind.Pong) || peer.Got(ServerMessageKind.Closing));

        // Welcome and Pong belong to the test's own handshake and end marker; any other message
        // counts, so an unexpected extra answer fails the row.
        var answers = peer.Received.Where(m => m.Kind is not (ServerMessageKind.Welcome or ServerMessageKind.Pong)).Select(m => $"{m.Kind}:{m.Code}");
        Assert.True(expected == string.Join(" ", answers), what + ": " + string.Join(" ", answers));
    }
}
