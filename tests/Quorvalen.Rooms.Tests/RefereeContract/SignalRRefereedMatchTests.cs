/*
 * Runs the shared match contract over SignalR by returning that transport from Open, and adds a
 * case that needs a server restart. Matches live no longer than the server that runs them, so a
 * token from before the restart is worth nothing after it.
 */
using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests.RefereeContract;

/// <summary>The refereed match over SignalR (MessagePack) to a real Kestrel on 127.0.0.1.</summary>
public sealed class SignalRRefereedMatchTests : RefereedMatchContract
{
    [Fact]
    public void A_server_that_stops_with_its_rooms_closes_both_players_and_their_match_is_gone_when_they_come_back()
    {
        using var transport = new SignalRRefereeTransport();
        var (a, b) = MatchScript.Seat(transport);
        MatchScript.Begin(a, b);
        var tokens = new[] { a.Token!, b.Token! };

        transport.Restart();

        Assert.True(a.Got(ServerMessageKind.Closing, ErrorCodes.ServerShutdown));
        // A shutdown must not look like a lost opponent.
        Assert.DoesNotContain(b.Heard, l => l.StartsWith("OpponentAway(", StringComparison.Ordinal));
        foreach (var token in tokens)
        {
            var back = transport.Player();
            back.Resume(token);
            back.WaitUntil(() => back.Errors.Contains(ErrorCodes.MatchGone), "the match gone");
        }
    }

    protected override RefereeTestTransport Open() => new SignalRRefereeTransport();
}
