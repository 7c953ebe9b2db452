namespace Quorvalen.Rules.Board;

/// <summary>
/// How every random cell of the game is drawn: uniform cell ids 0 to 48, drawn again until the cell qualifies, so
/// each qualifying cell is equally likely and the stream is used exactly as the game has always used it.
/// </summary>
public static class CellDraw
{
    /// <summary>A uniform cell of <paramref name="qualifying"/>, or −1 when it is empty rather than searching forever.</summary>
    public static int Draw<TRandom>(CellSet qualifying, TRandom random)
        where TRandom : IRandomSource
    {
        if (random is null)
            throw new ArgumentNullException(nameof(random)); // not ThrowIfNull: that would box a struct source on every draw
        if (qualifying.IsEmpty)
            return -1;
        while (true)
        {
            var cell = random.Next(0, BoardGeometry.CellCount);
            if (qualifying.Contains(cell))
                return cell;
        }
    }
}
