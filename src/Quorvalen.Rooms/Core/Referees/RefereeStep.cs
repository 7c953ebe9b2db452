namespace Quorvalen.Rooms.Core.Referees;

/// <summary>The referee's answer to one event: the room's new state and what the store must do now.</summary>
public sealed class RefereeStep
{
    /// <summary>The room's state from now on, handed back with the next event.</summary>
    public required byte[] State { get; init; }

    /// <summary>Messages to the seats, in order. A seat whose player is away does not get them: the referee tells
    /// a returning player what it must know.</summary>
    public IReadOnlyList<RefereeMessage> Messages { get; init; } = [];

    /// <summary>When the room wants a tick, in milliseconds since 1970 on the service's clock; null for none.</summary>
    public long? Deadline { get; init; }

    /// <summary>Set when the event was a call the referee refused: the sender gets this error code.</summary>
    public string? Refusal { get; init; }

    /// <summary>Seats to free now; their players (if any) are out of the room.</summary>
    public IReadOnlyList<int> Release { get; init; } = [];

    /// <summary>The match is over: the room takes no newcomers, seats whose players are away are freed, and what
    /// this step tells each seat is kept for a while for a player who comes back to learn how it ended.</summary>
    public bool IsOver { get; init; }
}
