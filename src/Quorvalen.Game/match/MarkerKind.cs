namespace Quorvalen.Game.Match;

/// <summary>The four markers a cell can carry, at most one of each.</summary>
public enum MarkerKind
{
    /// <summary>A choice of the running turn.</summary>
    Choose,

    /// <summary>A square a help has pointed out.</summary>
    Help,

    /// <summary>A revealed hit.</summary>
    Right,

    /// <summary>A revealed miss.</summary>
    Wrong,
}
