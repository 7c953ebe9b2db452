namespace Quorvalen.Rules.Tests.Support;

/// <summary>A stream that hands out the given values in order and fails the test when a draw is out of its range or none is left.</summary>
public sealed class ScriptedRandom(params int[] values) : IRandomSource
{
    private readonly Queue<int> left = new(values);

    /// <summary>Values not drawn yet.</summary>
    public int Left => left.Count;

    public int Next(int minInclusive, int maxExclusive)
    {
        Assert.True(left.Count > 0, "The rules drew more values than the script holds.");
        var value = left.Dequeue();
        Assert.InRange(value, minInclusive, maxExclusive - 1);
        return value;
    }
}
