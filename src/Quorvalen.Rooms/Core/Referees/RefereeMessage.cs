using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Rooms.Core.Referees;

/// <summary>A message of the referee to one seat; it reaches the seat's player as a call from the service.</summary>
/// <param name="Seat">The seat.</param>
/// <param name="Call">What it is told; never changed once handed over.</param>
public readonly record struct RefereeMessage(int Seat, WireCall Call);
