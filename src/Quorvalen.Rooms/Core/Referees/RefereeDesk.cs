using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Quorvalen.Rooms.Core.Referees;

/// <summary>What the refereed rooms of one in-process store share: their referees, the clock their deadlines run
/// on, the held seats by the hash of their resume tokens, and the verdicts of finished matches.</summary>
internal sealed class RefereeDesk(IRefereeFactory referees, TimeProvider time, ILogger logger, Action<Room> tick)
{
    public IRefereeFactory Referees { get; } = referees;

    public TimeProvider Time { get; } = time;

    public ILogger Logger { get; } = logger;

    /// <summary>Held seats by token hash.</summary>
    public ConcurrentDictionary<string, (Room Room, int Seat)> Seats { get; } = new(StringComparer.Ordinal);

    public VerdictShelf Verdicts { get; } = new(time);

    /// <summary>Runs a room's tick under the locks of its store.</summary>
    public void Tick(Room room) => tick(room);

    /// <summary>Now, as referee events carry it.</summary>
    public long Now() => Time.GetUtcNow().ToUnixTimeMilliseconds();
}
