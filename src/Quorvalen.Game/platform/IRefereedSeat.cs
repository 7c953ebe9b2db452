namespace Quorvalen.Game.Platform;

/// <summary>
/// A seat in a room whose match the service referees: the service alone says what happens in it, and the seat is
/// held for a while past a lost connection, to be taken back with its token.
/// </summary>
public interface IRefereedSeat
{
    /// <summary>Whether the current room is refereed by the service.</summary>
    bool IsRefereed { get; }

    /// <summary>The token that takes the seat back after a lost connection (a new one after every resume); null
    /// outside a refereed room.</summary>
    string? ResumeToken { get; }

    /// <summary>Takes a held seat back on a new connection; <see cref="IRoomMembership.JoinedRoom"/> follows, or a
    /// refusal (<see cref="IRoomConnection.OperationRefused"/>) with the service's code.</summary>
    void ResumeSeat(string token);
}
