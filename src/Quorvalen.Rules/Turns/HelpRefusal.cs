namespace Quorvalen.Rules.Turns;

/// <summary>Why a help is not given; nothing is spent then.</summary>
public enum HelpRefusal
{
    /// <summary>The help is given.</summary>
    None,

    /// <summary>No help is left in this match.</summary>
    NoHelpLeft,

    /// <summary>Help markers already cover every move left, so another could not be played.</summary>
    MovesCovered,

    /// <summary>Too few hidden squares are left unaccounted for.</summary>
    NoHiddenSquare,
}
