/*
 * Fills the piece lists with straight lines by running the game's catalogue first and then
 * swapping the lists for sizes 2 to 6, so that the closing PieceCatalog.Validate checks the
 * swapped result.
 */
using System.Globalization;
using Quorvalen.Engine;
using Quorvalen.Game.Board;

namespace Quorvalen.PlacementBench;

/// <summary>A comparison catalogue of straight lines, which fit a 7 x 7 board far less often.</summary>
internal static class LongShapes
{
    public static void Populate(ResourceManager rm, GameObject root)
    {
        PieceCatalog.Populate(rm, root);
        Replace(rm.listBlock2, root, 2);
        Replace(rm.listBlock3, root, 3);
        Replace(rm.listBlock4, root, 4);
        Replace(rm.listBlock5, root, 5);
        Replace(rm.listBlock6, root, 6);
        PieceCatalog.Validate(rm);
    }

    private static void Replace(List<GameObject> list, GameObject root, int size)
    {
        list.Clear();
        var name = "Line" + size.ToString(CultureInfo.InvariantCulture);
        // Size 3 gives the cells (0,0), (1,0), (2,0) here and (0,0), (0,1), (0,2) on the next
        // line.
        list.Add(PieceCatalog.BuildTemplate(root, name + "_h", [.. Enumerable.Range(0, size).Select(i => (i, 0))]));
        list.Add(PieceCatalog.BuildTemplate(root, name + "_v", [.. Enumerable.Range(0, size).Select(i => (0, i))]));
    }
}
