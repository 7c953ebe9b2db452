namespace Quorvalen.Game.Board;

/// <summary>
/// The shape variants of each piece size, as cell offsets (column right, row down) from the leader square at
/// (0, 0). Shapes are kept compact (2 x 2 and 2 x 3 boxes) so that a piece dropped on a random cell of the 7 x 7
/// board usually fits at its first tries.
/// </summary>
public static class PieceShapes
{
    /// <summary>Two squares side by side.</summary>
    public static readonly IReadOnlyList<(int Column, int Row)[]> Two =
    [
        [(0, 0), (1, 0)],
        [(0, 0), (0, 1)],
    ];

    /// <summary>Three squares bent in a 2 x 2 box.</summary>
    public static readonly IReadOnlyList<(int Column, int Row)[]> Three =
    [
        [(0, 0), (1, 0), (0, 1)],
        [(0, 0), (1, 0), (1, 1)],
    ];

    /// <summary>Four squares in a 2 x 2 block.</summary>
    public static readonly IReadOnlyList<(int Column, int Row)[]> Four =
    [
        [(0, 0), (1, 0), (0, 1), (1, 1)],
    ];

    /// <summary>Five squares: a 2 x 3 box with one corner missing.</summary>
    public static readonly IReadOnlyList<(int Column, int Row)[]> Five =
    [
        [(0, 0), (1, 0), (2, 0), (0, 1), (1, 1)],
        [(0, 0), (1, 0), (0, 1), (1, 1), (0, 2)],
    ];

    /// <summary>Six squares: a 3 x 2 and a 2 x 3 block.</summary>
    public static readonly IReadOnlyList<(int Column, int Row)[]> Six =
    [
        [(0, 0), (1, 0), (2, 0), (0, 1), (1, 1), (2, 1)],
        [(0, 0), (1, 0), (0, 1), (1, 1), (0, 2), (1, 2)],
    ];
}
