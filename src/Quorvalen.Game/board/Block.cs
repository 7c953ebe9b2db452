using Quorvalen.Engine;

namespace Quorvalen.Game.Board;

/// <summary>One square of a piece.</summary>
public sealed partial class Block : Component
{
    /// <summary>Marks the leader square, whose cell anchors the piece; exactly one per piece, at its origin.</summary>
    public bool isLeader;

    /// <summary>The square lies on a free cell of its own board.</summary>
    public bool isHold;

    /// <summary>Id of the cell the square has claimed, -1 for none.</summary>
    public int idTable = -1;

    /// <summary>Colour id of the square's piece; -1 until the board creates the piece.</summary>
    public int idColorBlock = -1;

    /// <summary>The square's own sprite display, taken when the square starts.</summary>
    public SpriteRenderer? spriteRenderer;
}
