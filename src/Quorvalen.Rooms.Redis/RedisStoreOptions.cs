namespace Quorvalen.Rooms.Redis;

/// <summary>How a process keeps its place among the others sharing one Redis.</summary>
public sealed record RedisStoreOptions
{
    /// <summary>How often the process says it is alive, and looks for processes that stopped saying so.</summary>
    public TimeSpan HeartbeatInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>How long a process counts as alive after its last heartbeat. Its players leave their rooms once
    /// this has passed, at most one interval later: about 6 s with the defaults.</summary>
    public TimeSpan HeartbeatExpiry { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>How long a heartbeat may go unanswered before the process counts Redis as out of reach.</summary>
    public TimeSpan ProbeTimeout { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>How often the process looks for refereed rooms whose deadline (on the service's clock) has come.</summary>
    public TimeSpan DeadlinePoll { get; init; } = TimeSpan.FromMilliseconds(250);

    /// <summary>How long a server that took a room's deadline has to step it before another may.</summary>
    public TimeSpan DeadlineLease { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>How often the process checks that Redis still holds the seat of each of its players in a room: a
    /// player whose seat is gone two checks running (its room vanished: Redis restarted empty, or was emptied)
    /// is closed, so that nobody plays on in a room that no longer exists.</summary>
    public TimeSpan SeatCheck { get; init; } = TimeSpan.FromSeconds(4);

    /// <summary>How long a finished match's verdict waits for a player who comes back late.</summary>
    public TimeSpan VerdictLifetime { get; init; } = TimeSpan.FromMinutes(10);
}
