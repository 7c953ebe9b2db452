using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.Core.Referees;

/// <summary>One event of a refereed room.</summary>
/// <param name="Kind">What happened.</param>
/// <param name="Seat">The seat it happened to (0 for the first seat taken); unused for ticks.</param>
/// <param name="Now">When, in milliseconds since 1970 on the service's clock. An event the store could only
/// record late (a connection lost while the store was out of reach) carries the time it happened.</param>
/// <param name="Call">The call, for <see cref="RefereeEventKind.Call"/>.</param>
public readonly record struct RefereeEvent(RefereeEventKind Kind, int Seat, long Now, WireCall? Call = null);
