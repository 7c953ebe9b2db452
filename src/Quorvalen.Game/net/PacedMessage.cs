using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Net;

/// <summary>A message of the service held back to be shown at the game's pace, with when it arrived.</summary>
internal sealed record PacedMessage(RemoteCall Call, RemoteCallArg[] Args, double ReceivedAt);
