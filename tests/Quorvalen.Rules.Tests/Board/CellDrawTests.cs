/*
 * Tests the drawing of a random cell from a set, with scripted numbers where the count of draws
 * matters and a seeded source where the spread does.
 */
using Quorvalen.Rules.Board;
using Quorvalen.Rules.Tests.Support;

namespace Quorvalen.Rules.Tests.Board;

public class CellDrawTests
{
    [Fact]
    public void DrawsCellIdsUntilOneQualifies_SpendingEveryDrawOnTheWay()
    {
        var random = new ScriptedRandom(0, 48, 7, 20, 5);
        Assert.Equal(20, CellDraw.Draw(CellSet.Of(20, 5), random));
        // 0, 48 and 7 do not qualify and are spent, 20 ends the draw, so only the 5 is left.
        Assert.Equal(1, random.Left);
    }

    [Fact]
    public void WithNoQualifyingCell_ItReturnsMinusOne_WithoutDrawing() =>
        Assert.Equal(-1, CellDraw.Draw(CellSet.Empty, new ScriptedRandom()));

    [Fact]
    public void EveryQualifyingCellIsEquallyLikely()
    {
        var qualifying = CellSet.Of(0, 24, 48);
        var random = new SeededRandom(5);
        var counts = new Dictionary<int, int>();
        for (var i = 0; i < 3000; i++)
        {
            var cell = CellDraw.Draw(qualifying, random);
            counts[cell] = counts.GetValueOrDefault(cell) + 1;
        }

        Assert.Equal([0, 24, 48], counts.Keys.Order());
        // 3000 draws over three cells average 1000 each; the range allows 15 percent either way.
        Assert.All(counts.Values, n => Assert.InRange(n, 850, 1150));
    }
}
