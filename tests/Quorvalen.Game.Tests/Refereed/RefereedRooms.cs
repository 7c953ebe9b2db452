using Microsoft.Extensions.Time.Testing;
using Quorvalen.Game.Match;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Game.Rooms.InMemory;
using Quorvalen.Game.Tests.Integration;
using Quorvalen.Game.Tests.Match;
using Quorvalen.Rooms.Referee;

namespace Quorvalen.Game.Tests.Refereed;

/// <summary>
/// Refereed rooms in one process, on a clock that follows the games' frames: two games (or a game and a test device)
/// meet, and the service's turn deadlines and graces run on the same time as the games.
/// </summary>
internal sealed class RefereedRooms : IDisposable
{
    public RefereedRooms()
    {
        Clock = new FakeTimeProvider(new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero));
        Service = new InMemoryRoomService(time: Clock, referees: new MatchRefereeFactory());
    }

    public FakeTimeProvider Clock { get; }

    public InMemoryRoomService Service { get; }

    /// <summary>Two games through the refereed service, ALICE and BOB as <see cref="TwoGames"/> makes them.</summary>
    public (TwoGames Games, RoomClient A, RoomClient B) TwoGames(AutoPlaySettings? autoplay = null)
    {
        var a = Service.CreateClient();
        var b = Service.CreateClient();
        return (new TwoGames(a, b, "ALICE", "BOB", autoplay), a, b);
    }

    /// <summary>Moves the service's clock on by one frame of <paramref name="game"/>.</summary>
    public void Tick(MatchScene game) => Clock.Advance(TimeSpan.FromSeconds(game.Host.FrameTime));

    /// <summary>Whether no cell of the opponent's board on <paramref name="game"/> shows a colour that play has not revealed.</summary>
    public static bool KnowsOnlyWhatWasRevealed(MatchScene game)
    {
        foreach (var cell in game.Gm.EnemyCells)
        {
            if (cell.idColorBlock != -1 && !cell.isChoosedRight)
                return false;
        }

        return true;
    }

    public void Dispose() => Service.Dispose();
}
