namespace Quorvalen.Rooms.Referee.Wire;

/// <summary>The error codes of calls the service refuses in a refereed match; a refused call reaches nobody.</summary>
public static class MatchCodes
{
    /// <summary>Not a call of the match (another name or view).</summary>
    public const string UnknownCall = "UnknownCall";

    /// <summary>The call's arguments are not the ones its name takes.</summary>
    public const string BadArguments = "BadArguments";

    /// <summary>A second profile.</summary>
    public const string ProfileAlreadySet = "ProfileAlreadySet";

    /// <summary>A name, rating or record out of range or shape.</summary>
    public const string ProfileInvalid = "ProfileInvalid";

    /// <summary>A second layout.</summary>
    public const string LayoutAlreadySet = "LayoutAlreadySet";

    /// <summary>A layout the rules do not accept; "LayoutRefused" says why.</summary>
    public const string LayoutInvalid = "LayoutInvalid";

    /// <summary>A move before the match has begun (both layouts in, both players seated).</summary>
    public const string NotStarted = "NotStarted";

    /// <summary>A call after the end of the match.</summary>
    public const string MatchOver = "MatchOver";

    /// <summary>A rematch asked for before the match is over.</summary>
    public const string NotOver = "NotOver";

    /// <summary>A move out of turn.</summary>
    public const string NotYourTurn = "NotYourTurn";

    /// <summary>A mark on an id that is not a cell.</summary>
    public const string InvalidCell = "InvalidCell";

    /// <summary>A mark on a cell revealed in an earlier turn.</summary>
    public const string CellTaken = "CellTaken";

    /// <summary>A mark with no move left in the turn.</summary>
    public const string NoMoveLeft = "NoMoveLeft";

    /// <summary>More mark changes in one turn than any player makes by hand.</summary>
    public const string MarkLimit = "MarkLimit";

    /// <summary>A help with none left in the match.</summary>
    public const string NoHelpLeft = "NoHelpLeft";

    /// <summary>A help when help markers already cover every move left.</summary>
    public const string MovesCovered = "MovesCovered";

    /// <summary>A help when no hidden square is left to point out.</summary>
    public const string NoHiddenSquare = "NoHiddenSquare";
}
