namespace Quorvalen.Game.Platform;

/// <summary>How a random join picks among the rooms that fit.</summary>
public enum MatchingMode : byte
{
    /// <summary>The oldest suitable room first, so rooms fill up one after another.</summary>
    FillRoom = 0,

    /// <summary>Suitable rooms are handed out in turn, one join after another.</summary>
    Serial = 1,

    /// <summary>Any suitable room, at random.</summary>
    Random = 2,
}
