using Quorvalen.Engine;

namespace Quorvalen.Game.Board;

/// <summary>The root of a piece; its direct children are its squares.</summary>
public sealed class ParentBlock : Component
{
    /// <summary>Every square lies on a free cell of its own board and the leader has claimed its cell.</summary>
    public bool isFullAllBlock;
}
