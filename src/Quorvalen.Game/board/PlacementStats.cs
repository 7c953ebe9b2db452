namespace Quorvalen.Game.Board;

/// <summary>Counts of a board's placement runs by outcome.</summary>
public sealed class PlacementStats
{
    /// <summary>Runs started.</summary>
    public int Started { get; internal set; }

    /// <summary>Runs that ended with an accepted layout.</summary>
    public int Accepted { get; internal set; }

    /// <summary>Runs whose finished layout did not cover exactly 26 cells.</summary>
    public int Rejected { get; internal set; }

    /// <summary>Runs that gave up after the time limit.</summary>
    public int TimedOut { get; internal set; }
}
