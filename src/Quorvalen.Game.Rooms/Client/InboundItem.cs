using Quorvalen.Game.Platform;
using Quorvalen.Rooms.Protocol;

namespace Quorvalen.Game.Rooms.Client;

/// <summary>One thing waiting for the main thread: a server message, or the end of the connection.</summary>
internal readonly record struct InboundItem(ServerMessage? Message, RoomDisconnectCause ClosedCause, bool OpenFailed);
