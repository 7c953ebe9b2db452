using Microsoft.Extensions.Time.Testing;
using Quorvalen.Game.Rooms.Client;
using Quorvalen.Game.Rooms.InMemory;
using Quorvalen.Rooms.Referee;

namespace Quorvalen.MatchBench;

/// <summary>
/// The in-memory room service with the referee every real match between two players has, on a manual clock whose
/// timers (the referee's turn deadlines and graces) fire inside <see cref="Advance"/>, on the stepping thread, as
/// the bench moves game time on.
/// </summary>
public sealed class RefereedService : IDisposable
{
    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero));

    public InMemoryRoomService Rooms { get; }

    public RefereedService() => Rooms = new InMemoryRoomService(time: Clock, referees: new MatchRefereeFactory());

    /// <summary>A client at the desktop's send interval, on the service's clock.</summary>
    public RoomClient CreateClient() => Rooms.CreateClient(new RoomClientOptions { Time = Clock });

    public void Advance(TimeSpan by) => Clock.Advance(by);

    public void Dispose() => Rooms.Dispose();
}
