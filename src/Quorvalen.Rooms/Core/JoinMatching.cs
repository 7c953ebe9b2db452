namespace Quorvalen.Rooms.Core;

/// <summary>How a random join picks among the rooms that fit (the wire's matching mode byte).</summary>
public enum JoinMatching : byte
{
    /// <summary>The oldest fitting room first.</summary>
    FillRoom = 0,

    /// <summary>Fitting rooms handed out in turn.</summary>
    Serial = 1,

    /// <summary>Any fitting room, at random.</summary>
    Random = 2,
}
