namespace Quorvalen.Rooms.Referee.State;

/// <summary>Where a refereed match stands. Values travel in "MatchState".</summary>
public enum MatchPhase
{
    /// <summary>One seat taken: waiting for an opponent.</summary>
    Waiting = 0,

    /// <summary>Both seats taken; not both layouts accepted yet.</summary>
    Placing = 1,

    /// <summary>Begun: turns are played.</summary>
    Playing = 2,

    /// <summary>Ended; nothing changes any more.</summary>
    Over = 3,
}
