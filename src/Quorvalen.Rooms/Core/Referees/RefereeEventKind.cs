namespace Quorvalen.Rooms.Core.Referees;

/// <summary>What happened to a refereed room.</summary>
public enum RefereeEventKind : byte
{
    /// <summary>A player took the seat.</summary>
    Seated = 1,

    /// <summary>The seat's player sent a call (one that passed the call checks).</summary>
    Call = 2,

    /// <summary>The seat's connection was lost; the seat stays held until the referee releases it.</summary>
    Away = 3,

    /// <summary>The seat's player came back with its resume token, on a new connection.</summary>
    Back = 4,

    /// <summary>The seat's player left on purpose; the seat is freed after this step.</summary>
    Left = 5,

    /// <summary>The deadline of the last step has come.</summary>
    Tick = 6,

    /// <summary>The room store was out of reach for longer than the referee allows: the room's match cannot go on.</summary>
    Lost = 7,
}
