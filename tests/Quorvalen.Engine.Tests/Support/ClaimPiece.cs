namespace Quorvalen.Engine.Tests.Support;

/// <summary>A piece root; its children are its squares, the first of them the leader.</summary>
public sealed class ClaimPiece : Component
{
    public bool IsOnBoard { get; set; }
}
