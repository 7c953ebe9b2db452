/*
 * Tests a set of board cells against a SortedSet that goes through the same random operations,
 * then pins its edges and its text form. Each operation on the set returns its result, which has
 * to be assigned back, while the model changes in place.
 */
using Quorvalen.Rules.Board;
using Quorvalen.Rules.Tests.Support;

namespace Quorvalen.Rules.Tests.Board;

public class CellSetTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomOperations_AgreeWithAPlainSetOfIds(int seed)
    {
        var random = new SeededRandom(seed);
        var set = CellSet.Empty;
        var model = new SortedSet<int>();
        for (var step = 0; step < 2000; step++)
        {
            var cell = random.Next(0, 49);
            // Each of the 49 ids gets in with a chance of one in four, so the other set has about
            // 12 cells on average.
            var other = CellSet.Of(Enumerable.Range(0, 49).Where(_ => random.Next(0, 4) == 0));
            switch (random.Next(0, 5))
            {
                case 0: set = set.With(cell); model.Add(cell); break;
                case 1: set = set.Without(cell); model.Remove(cell); break;
                case 2: set = set.Union(other); model.UnionWith(other.ToArray()); break;
                case 3: set = set.Intersect(other); model.IntersectWith(other.ToArray()); break;
                default: set = set.Except(other); model.ExceptWith(other.ToArray()); break;
            }

            // A SortedSet enumerates in ascending order, so this also requires ToArray to return
            // the ids ascending.
            Assert.Equal(model, set.ToArray());
            Assert.Equal(model.Count, set.Count);
            Assert.Equal(model.Overlaps(other.ToArray()), set.Overlaps(other));
            Assert.Equal(49 - model.Count, set.Complement.Count);
            // Equality must not depend on the path: a set reached by many steps equals one made
            // straight from its ids.
            Assert.Equal(set, CellSet.Of(model));
        }
    }

    [Fact]
    public void TheFirstAndLastCells_AreKept_AndNothingBeyondTheBoardIsEver()
    {
        var set = CellSet.Of(0, 48);
        Assert.Equal([0, 48], set.ToArray());
        Assert.Equal(47, set.Complement.Count);
        Assert.Equal(49, CellSet.All.Count);
        Assert.True(CellSet.All.Complement.IsEmpty);
        // Asking about an id off the board answers false, whereas putting one in throws.
        Assert.False(CellSet.All.Contains(49));
        Assert.False(CellSet.All.Contains(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => CellSet.Empty.With(49));
        Assert.Throws<ArgumentOutOfRangeException>(() => CellSet.Of(3, -1));
    }

    [Fact]
    public void ItReadsAsItsIds() => Assert.Equal("{3, 10, 48}", CellSet.Of(48, 3, 10).ToString());
}
