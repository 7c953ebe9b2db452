namespace Quorvalen.Rooms.SignalR;

/// <summary>What the server carried over one look at it: the most sockets open at once since the last look, those
/// open now, and every byte received so far.</summary>
internal readonly record struct LoadSample(int PeakSockets, int Sockets, long InboundBytes);
