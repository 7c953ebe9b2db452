/*
 * Checks that NumberText formats a number between prefix and suffix, and that it hands back the
 * same string object, not just an equal one, for a value it still remembers.
 */
namespace Quorvalen.Engine.Tests;

public class NumberTextTests
{
    [Theory]
    [InlineData("PING: ", "", "", new[] { 0, 0, 42, 42, 7 }, new[] { "PING: 0", "PING: 0", "PING: 42", "PING: 42", "PING: 7" })]
    [InlineData("", "00", " s", new[] { 5, 12, 12, -3 }, new[] { "05 s", "12 s", "12 s", "-03 s" })]
    public void ShowsEachValue_AndKeepsTheSameStringWhileTheValueStands(string prefix, string format, string suffix, int[] values, string[] expected)
    {
        var text = new NumberText(prefix, format, suffix);
        string? last = null;
        for (var i = 0; i < values.Length; i++)
        {
            var shown = text.For(values[i]);
            Assert.Equal(expected[i], shown);
            // Only a repeat of the value just before is held to the same object.
            if (i > 0 && values[i] == values[i - 1])
                Assert.Same(last, shown);
            last = shown;
        }
    }

    [Fact]
    public void AValueShownBefore_GetsItsEarlierString_UntilThirtyTwoOthersHaveCome()
    {
        var text = new NumberText("PING: ");
        var first = text.For(3);
        text.For(4);
        Assert.Same(first, text.For(3));

        // The values 100 to 131 are thirty-two new ones, enough to push out the string for 3.
        for (var v = 100; v < 132; v++)
            text.For(v);
        var again = text.For(3);
        Assert.Equal("PING: 3", again);
        Assert.NotSame(first, again);
    }
}
