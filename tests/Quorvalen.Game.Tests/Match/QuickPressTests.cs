/*
 * Queues several presses on the mover's host before a single step, and checks that they are
 * handled one after another, each seeing the choices and the move budget left by the one before.
 * PlayingPair supplies two linked matches, so the effect on the other side can be checked too.
 */
using Quorvalen.Game.Match;

namespace Quorvalen.Game.Tests.Match;

/// <summary>Several presses on the opponent's cells reaching the match in one frame, as a fast double click does.</summary>
public class QuickPressTests
{
    [Fact]
    public void TwoPressesOnAFreeCellInOneFrame_ChooseAndWithdrawIt()
    {
        using var pair = new PlayingPair();
        pair.RunUntilMoverChooses();
        var gm = pair.Mover.Gm;
        var id = FreeCell(gm, 0);

        pair.Mover.Host.Press(gm.EnemyCells[id].GameObject);
        pair.Mover.Host.Press(gm.EnemyCells[id].GameObject);
        pair.Step();

        Assert.Null(gm.EnemyCells[id].chooseGO);
        Assert.Equal((3, 0), (gm.countMoves, gm.countTableChoosed));
        Assert.Equal(3, pair.Other.Gm.countMoves);
    }

    [Fact]
    public void FourPressesInOneFrame_ChooseThreeCells_AndTheFourthFindsNoMoveLeft()
    {
        using var pair = new PlayingPair();
        pair.RunUntilMoverChooses();
        var gm = pair.Mover.Gm;
        // The ids are fixed before any press, because a chosen cell drops out of FreeCell's filter
        // and the same index would then name another cell.
        var ids = Enumerable.Range(0, 4).Select(i => FreeCell(gm, i)).ToArray();

        foreach (var id in ids)
            pair.Mover.Host.Press(gm.EnemyCells[id].GameObject);
        pair.Step();

        Assert.All(ids[..3], id => Assert.NotNull(gm.EnemyCells[id].chooseGO));
        Assert.Null(gm.EnemyCells[ids[3]].chooseGO);
        Assert.False(gm.EnemyCells[ids[3]].isChoosed);
        Assert.Equal(3, gm.countTableChoosed);
    }

    private static int FreeCell(GameManager gm, int nth) =>
        gm.EnemyCells.Where(c => !c.isChoosed && c.chooseGO is null && c.helpGO is null).Select(c => c.id).ElementAt(nth);
}
