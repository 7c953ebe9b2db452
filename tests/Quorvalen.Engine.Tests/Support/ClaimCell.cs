namespace Quorvalen.Engine.Tests.Support;

/// <summary>A board cell as the game's claim rule sees it: an id, a taken flag and the square lying on it.</summary>
public sealed class ClaimCell : Component
{
    public int Id { get; set; }

    public bool IsFull { get; set; }

    public ClaimSquare? Square { get; set; }
}
