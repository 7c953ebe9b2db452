namespace Quorvalen.Rooms.Redis;

/// <summary>How a process keeps its place among the others sharing one Redis.</summary>
public sealed record RedisStoreOptions
{
    /// <summary>How often the process says it is alive, and looks for processes that stopped saying so.</summary>
    public TimeSpan HeartbeatInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>How long a process counts as alive after its last heartbeat. Its players leave their rooms once
    /// this has passed, at most one interval later: about 6 s with the defaults.</summary>
    public TimeSpan HeartbeatExpiry { get; init; } = TimeSpan.FromSeconds(5);
}
