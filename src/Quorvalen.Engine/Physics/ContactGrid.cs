namespace Quorvalen.Engine;

/// <summary>
/// A sparse uniform grid of box slots: a box is listed in every cell its bounds touch, so two overlapping boxes
/// always share a cell. Emptied cell lists are kept for reuse; after warm-up nothing is allocated.
/// </summary>
internal sealed class ContactGrid
{
    private readonly Dictionary<long, List<int>> cells = [];
    private readonly Stack<List<int>> spare = new();

    public ContactGrid(float cellSize) => CellSize = cellSize;

    public float CellSize { get; }

    /// <summary>The cells that <paramref name="min"/> to <paramref name="max"/> cover, or null when they are too many or not finite.</summary>
    public CellRange? RangeOf(System.Numerics.Vector2 min, System.Numerics.Vector2 max, int maxCells)
    {
        // Beyond this the float-to-int conversion and the cell keys stop being exact.
        const float Limit = 1e7f;
        if (!(MathF.Abs(min.X) < Limit && MathF.Abs(min.Y) < Limit && MathF.Abs(max.X) < Limit && MathF.Abs(max.Y) < Limit))
            return null;
        var range = new CellRange(
            (int)MathF.Floor(min.X / CellSize), (int)MathF.Floor(min.Y / CellSize),
            (int)MathF.Floor(max.X / CellSize), (int)MathF.Floor(max.Y / CellSize));
        return range.MaxX < range.MinX || range.MaxY < range.MinY || range.CellCount > maxCells ? null : range;
    }

    public void Add(int slot, CellRange range)
    {
        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var y = range.MinY; y <= range.MaxY; y++)
            {
                var key = Key(x, y);
                if (!cells.TryGetValue(key, out var list))
                {
                    list = spare.Count > 0 ? spare.Pop() : [];
                    cells.Add(key, list);
                }

                list.Add(slot);
            }
        }
    }

    public void Remove(int slot, CellRange range)
    {
        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var y = range.MinY; y <= range.MaxY; y++)
            {
                var key = Key(x, y);
                if (!cells.TryGetValue(key, out var list))
                    continue;
                var i = list.IndexOf(slot);
                if (i < 0)
                    continue;
                list[i] = list[^1];
                list.RemoveAt(list.Count - 1);
                if (list.Count == 0)
                {
                    cells.Remove(key);
                    spare.Push(list);
                }
            }
        }
    }

    /// <summary>The slots listed in one cell; empty when none.</summary>
    public List<int>? At(int x, int y) => cells.GetValueOrDefault(Key(x, y));

    public void Clear()
    {
        foreach (var list in cells.Values)
        {
            list.Clear();
            spare.Push(list);
        }

        cells.Clear();
    }

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;
}
