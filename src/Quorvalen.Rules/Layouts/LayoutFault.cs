namespace Quorvalen.Rules.Layouts;

/// <summary>Why a layout is refused: the first rule it breaks, in the order listed.</summary>
public enum LayoutFault
{
    /// <summary>The layout may be played.</summary>
    None,

    /// <summary>The match's piece set itself is unsound, so no layout of it can be judged.</summary>
    InvalidPieceSet,

    /// <summary>Not exactly six placements: a piece is missing or one too many is claimed.</summary>
    WrongPieceCount,

    /// <summary>A placement names no piece index 0 to 5.</summary>
    UnknownPiece,

    /// <summary>A piece is placed twice (and so another is missing).</summary>
    RepeatedPiece,

    /// <summary>A piece does not carry the colour the piece set gives it.</summary>
    WrongColour,

    /// <summary>A piece lists more or fewer cells than it has squares.</summary>
    WrongSquareCount,

    /// <summary>A cell or a leader cell is not a cell of the board.</summary>
    CellOffBoard,

    /// <summary>A piece lists one cell twice.</summary>
    RepeatedCell,

    /// <summary>A piece's leader cell is not one of its cells.</summary>
    LeaderNotOnPiece,

    /// <summary>A piece's cells are not its shape put on its leader cell (another shape, a rotation, or a wrap over an edge).</summary>
    WrongShape,

    /// <summary>Two pieces share a cell.</summary>
    Overlap,
}
