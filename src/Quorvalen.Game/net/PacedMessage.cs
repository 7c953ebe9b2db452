using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Net;

/// <summary>A message of the service held back to be shown at the game's pace, with when it arrived; its arguments are
/// a rented copy, given back once it has been shown.</summary>
internal readonly record struct PacedMessage(RemoteCall Call, RemoteCallArgs Args, double ReceivedAt);
