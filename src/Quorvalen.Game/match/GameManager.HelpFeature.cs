using Quorvalen.Game.Board;
using Quorvalen.Game.Menu;
using Quorvalen.Game.Opponent;
using Quorvalen.Game.Platform;

namespace Quorvalen.Game.Match;

public sealed partial class GameManager
{
    /// <summary>
    /// The help button: points out one hidden square of the opponent's board with a help marker, shown to the
    /// opponent too. It spends one of the match's helps and one of the stored pool. Refused outside the player's
    /// choosing phase, with no help left, when too few squares are left hidden, and when every move left is
    /// already covered by a help marker (a help must have a move to be played with). Once the help markers
    /// cover every move left, the turn ends.
    /// </summary>
    public void HelpFeature()
    {
        if (maxHelpInGame <= 0)
            return;
        if (turnGame != TurnGame.YourTurn || statusTurnGame != StatusTurnGame.Choosing)
            return;
        if (countHelpUsed >= countMoves)
            return;
        if (Runtime.Instances.Get<ParentTableEnemy>()?.listTable is not { Count: > 0 } cells)
            return;
        if (BoardModel.CoveredCells - HiddenSquaresAccountedFor(cells) < 1)
            return;

        var id = PlayerBoardReading.Draw(cells, Runtime.RandomFor(RandomUse.Rules), c =>
            c.idColorBlock != -1 && !c.isChoosedRight && !c.isChoosed && c.chooseGO is null && c.helpGO is null && !listIDTableHelp.Contains(c.id));
        if (id < 0)
            return;

        cells[id].PlaceHelpMarker();
        HandleShowOpponentHelpTable_RPC(id);
        listIDTableHelp.Add(id);
        maxHelpInGame -= 1;
        countHelpUsed += 1;
        var profile = PlayerProfile.Of(Runtime);
        if (profile.CurrentHelp > 0)
            profile.CurrentHelp -= 1;
        if (countHelpUsed >= countMoves)
            statusTurnGame = StatusTurnGame.End;
    }

    // Found squares, covered cells chosen this turn and help markers, plus this turn's helps once more.
    private int HiddenSquaresAccountedFor(List<Table> cells)
    {
        var total = listIDTableHelp.Count;
        foreach (var cell in cells)
        {
            if (cell.isChoosedRight)
                total++;
            if (cell.chooseGO is not null && cell.idColorBlock != -1)
                total++;
            if (cell.helpGO is not null)
                total++;
        }

        return total;
    }
}
