namespace Quorvalen.Game.Match;

public sealed partial class GameManager
{
    // Play begins: the player's own pieces fade to the dimmed look.
    private void DimOwnPieces()
    {
    }
}
