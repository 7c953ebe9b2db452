using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.Referee.Wire;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests.RefereeContract;

public abstract partial class RefereedMatchContract
{
    [Fact]
    public void Friends_meeting_by_name_play_a_refereed_match_that_no_random_searcher_or_third_friend_gets_into()
    {
        using var transport = Open();
        var a = transport.Player(0);
        a.JoinNamed("friend-K7RM2Q");
        a.WaitFor("Seated(0,1)");
        var searcher = transport.Player(1);
        searcher.Join();
        var b = transport.Player(1);
        b.JoinNamed("friend-K7RM2Q");
        b.WaitFor("Seated(1,0)");
        var third = transport.Player(0);
        third.JoinNamed("friend-K7RM2Q");

        Assert.Equal("friend-K7RM2Q", b.RoomName);
        Assert.NotEqual(a.RoomName, searcher.RoomName);
        Assert.True(third.Got(ServerMessageKind.CreateRoomFailed, ErrorCodes.RoomNameTaken));
        Assert.NotNull(a.Token);
        Assert.NotNull(b.Token);

        // Refereed as any match between two players: the service runs it, and a device's own verdict is refused.
        MatchScript.Begin(a, b);
        a.Send("SetEndGame");
        a.WaitUntil(() => a.Errors.Contains(MatchCodes.UnknownCall), "the refusal");
        a.Send(MatchCalls.Rematch);
        a.WaitUntil(() => a.Errors.Contains(MatchCodes.NotOver), "a rematch before the end refused");
        MatchScript.PlayToTheEnd(a, b);
        Assert.Single(a.Heard, l => l.StartsWith("MatchOver(", StringComparison.Ordinal));
        Assert.Empty(b.Relayed);

        // After the end the service passes a rematch press on to the other seat, and only to it.
        a.Send(MatchCalls.Rematch);
        b.WaitFor("OpponentRematch()");
        Assert.DoesNotContain("OpponentRematch()", a.Heard);
    }
}
