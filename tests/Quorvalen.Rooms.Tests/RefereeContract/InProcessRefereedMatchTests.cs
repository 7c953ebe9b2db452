/*
 * Runs the inherited match contract against a service in the test's own process, and adds two
 * checks that need that setting: what a restart does to a match, and that the store is empty once
 * both players are gone.
 */
using Quorvalen.Rooms.Protocol;
using Quorvalen.Rooms.Tests.Support;

namespace Quorvalen.Rooms.Tests.RefereeContract;

/// <summary>The refereed match with the service and its rooms in this process.</summary>
public sealed class InProcessRefereedMatchTests : RefereedMatchContract
{
    [Fact]
    public void A_match_whose_service_is_gone_with_its_rooms_is_gone_for_both_when_they_come_back()
    {
        using var transport = new InProcessRefereeTransport();
        var (a, b) = MatchScript.Seat(transport);
        MatchScript.Begin(a, b);
        // Read before the restart, as they are all the players have left to come back with.
        var tokens = new[] { a.Token!, b.Token! };

        transport.Restart();

        foreach (var token in tokens)
        {
            var back = transport.Player();
            back.Resume(token);
            back.WaitUntil(() => back.Errors.Contains(ErrorCodes.MatchGone), "the match gone");
            // Only the error arrives: no part of the old match is replayed to either player.
            Assert.Empty(back.Heard);
        }
    }

    [Fact]
    public void A_finished_match_leaves_nothing_behind_once_its_players_have_gone_however_they_go()
    {
        using var transport = new InProcessRefereeTransport();
        var (a, b) = MatchScript.Seat(transport);
        MatchScript.Begin(a, b);
        MatchScript.PlayToTheEnd(a, b);

        // One player drops its connection and the other leaves by a call, so both ways out are
        // covered.
        a.Dispose();
        b.Leave();

        // Read at once without waiting, unlike the Redis variant, where the clean-up is awaited.
        Assert.Equal(0, Assert.IsType<Quorvalen.Rooms.Core.InProcessRoomStore>(transport.Service.Store).LobbyCount);
    }

    protected override RefereeTestTransport Open() => new InProcessRefereeTransport();
}
