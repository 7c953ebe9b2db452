using System.Numerics;
using Quorvalen.Game.Board;

namespace Quorvalen.Game.Scenes;

/// <summary>Geometry of a 7 x 7 board: cell i sits at row i / 7 (top first) and column i % 7.</summary>
public static class BoardLayout
{
    /// <summary>World units between the centres of two neighbouring cells.</summary>
    public const float CellPitch = 1f;

    /// <summary>Drawn size of a cell; the gap between cells shows the board beneath.</summary>
    public const float CellSize = 0.9f;

    /// <summary>Contact area of a cell: a square lying exactly on a cell overlaps it and no neighbour.</summary>
    public const float CellContactSize = 0.9f;

    /// <summary>Side of the panel under a board's cells, just wider than the 6.9 units the cells span.</summary>
    public const float PanelSize = 7.2f;

    /// <summary>Position of cell <paramref name="id"/> relative to its board's centre.</summary>
    public static Vector3 CellOffset(int id) =>
        new(((id % BoardModel.Side) - (BoardModel.Side - 1) / 2f) * CellPitch, ((BoardModel.Side - 1) / 2f - (id / BoardModel.Side)) * CellPitch, 0f);
}
